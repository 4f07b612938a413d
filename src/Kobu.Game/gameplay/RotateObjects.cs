namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;

/// <summary>Scenery that turns for ever, on real time, so it keeps turning while the game is paused.</summary>
public sealed class RotateObjects : Behaviour
{
    public float X = 90f;
    public float Z = -180f;
    public float Y = 0f;
    public float time = 3f;

    protected override void Start()
    {
        Tweens.LocalRotate(Transform, new Vector3(X, Y, Z), time)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetRealTime();
    }
}
