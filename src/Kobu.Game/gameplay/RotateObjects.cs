namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Tweening;
using Kobu.Game.Settings;

/// <summary>
/// Scenery that turns for ever, on real time, so it keeps turning while the game is paused; it stands
/// still while the player asks for reduced motion, and turns again when they no longer do.
/// </summary>
public sealed class RotateObjects : SettingsFollower
{
    public float X = 90f;
    public float Z = -180f;
    public float Y = 0f;
    public float time = 3f;

    private bool _turning;

    protected override void Apply()
    {
        var still = AccessibilitySettings.ReducedMotion;
        if (still && _turning)
        {
            Tweens.Kill(Transform);
            _turning = false;
        }
        else if (!still && !_turning)
        {
            Tweens.LocalRotate(Transform, new Vector3(X, Y, Z), time)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental)
                .SetRealTime();
            _turning = true;
        }
    }
}
