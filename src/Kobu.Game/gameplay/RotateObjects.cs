namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Game.Settings;

/// <summary>
/// Scenery that turns for ever, on real time, so it keeps turning while the game is paused; it stands
/// still while the player asks for reduced motion, and turns again when they no longer do.
/// </summary>
public sealed class RotateObjects : Behaviour
{
    public float X = 90f;
    public float Z = -180f;
    public float Y = 0f;
    public float time = 3f;

    private Action? _onChanged;
    private bool _turning;

    /// <summary>Whether the turn is running.</summary>
    public bool Turning => _turning;

    protected override void Start()
    {
        Follow();
        PlayerSettings.Changed += _onChanged ??= Follow;
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            PlayerSettings.Changed -= _onChanged;
        }
    }

    private void Follow()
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
