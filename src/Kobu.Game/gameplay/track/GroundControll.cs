namespace Kobu.Game.Gameplay.Track;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>The endless ground: the segment that passes behind the runner moves to the front. It also shows notes each step.</summary>
public sealed class GroundControll : Behaviour
{
    public const float RecycleDepth = -70f;

    public List<SceneObject> grounds = new();
    public int startIdx;
    public int endIdx;
    public Vector3 dis;
    public MapController? mapController;
    public float disProgress;
    public UICOntroller? ui;

    public void CheckGround()
    {
        var front = grounds[0];
        if (front.Transform.Position.Z < RecycleDepth)
        {
            front.Transform.Position = grounds[^1].Transform.Position + dis;
            grounds.RemoveAt(0);
            grounds.Add(front);
        }
    }

    protected override void Start()
    {
        dis = grounds[1].Transform.Position - grounds[0].Transform.Position;
        // The recorder loops the ground without a track or a HUD: only a run's scene has one to take.
        ui = mapController is null ? null : UICOntroller.Instance;
    }

    protected override void FixedUpdate()
    {
        CheckGround();
        mapController?.SetUpNote();
    }
}
