namespace Kobu.Game.Gameplay.Record;

using Kobu.Engine.Scenes;

/// <summary>The recorder's endless ground: the segment that has passed behind the pet moves to the front.</summary>
public sealed class GroundLoop : Behaviour
{
    public List<SceneObject> grounds = new();
    public float recycleDepth = Track.GroundControll.RecycleDepth;

    protected override void FixedUpdate()
    {
        if (grounds.Count < 2)
        {
            return;
        }
        var front = grounds[0];
        if (front.Transform.Position.Z < recycleDepth)
        {
            var gap = grounds[1].Transform.Position - front.Transform.Position;
            front.Transform.Position = grounds[^1].Transform.Position + gap;
            grounds.RemoveAt(0);
            grounds.Add(front);
        }
    }
}
