namespace Kobu.Engine.Animation;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// One moving part of a model's rig (a leg, the tail, an ear, the head). In the late hook it reads
/// the animator's current state and normalised time and poses its own transform from its rest pose:
/// keyed poses of that state first, procedural motions on top, blended with the previous state's
/// pose while the animator cross-fades. Put it on a joint (an empty object at the hip or the tail's
/// root) so that swings turn the limb about its end, not its middle.
/// </summary>
public sealed class AnimatedPart : Behaviour
{
    private List<PartMotion> _motions = new();
    private List<PartKey> _keys = new();
    private Animator? _animator;
    private bool _hasRest;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;

    /// <summary>The animator this part follows; when unset, the nearest one up the hierarchy.</summary>
    public Animator? Animator
    {
        get => _animator ??= FindAnimator();
        set => _animator = value;
    }

    public IReadOnlyList<PartMotion> Motions => _motions;

    public IReadOnlyList<PartKey> Keys => _keys;

    public AnimatedPart AddMotion(PartMotion motion)
    {
        if (motion.Axis == Vector3.Zero && motion.Channel != MotionChannel.Scale)
        {
            throw new ArgumentException($"A {motion.Channel} motion needs a non-zero axis.", nameof(motion));
        }
        _motions.Add(motion with { Axis = motion.Channel == MotionChannel.Scale ? motion.Axis : Vector3.Normalize(motion.Axis) });
        return this;
    }

    /// <summary>A sine swing of the local rotation about an axis, by up to the given degrees.</summary>
    public AnimatedPart Swing(string? state, Vector3 axis, float degrees, float cycles = 1f, float phase = 0f) =>
        AddMotion(new PartMotion(state, MotionChannel.Rotation, MotionWave.Sine, axis, degrees, cycles, phase));

    /// <summary>A sine bob of the local position along an axis, by up to the given distance.</summary>
    public AnimatedPart Bob(string? state, Vector3 axis, float distance, float cycles = 1f, float phase = 0f) =>
        AddMotion(new PartMotion(state, MotionChannel.Position, MotionWave.Sine, axis, distance, cycles, phase));

    /// <summary>Hops along an axis from rest up to the given height and back, once per cycle.</summary>
    public AnimatedPart Hop(string? state, Vector3 axis, float height, float cycles = 1f, float phase = 0f) =>
        AddMotion(new PartMotion(state, MotionChannel.Position, MotionWave.Bounce, axis, height, cycles, phase));

    /// <summary>A uniform scale pulse of 1 plus or minus the given amount.</summary>
    public AnimatedPart Pulse(string? state, float amount, float cycles = 1f, float phase = 0f) =>
        AddMotion(new PartMotion(state, MotionChannel.Scale, MotionWave.Sine, Vector3.One, amount, cycles, phase));

    /// <summary>A steady turn about an axis, the given degrees per cycle (360 loops seamlessly).</summary>
    public AnimatedPart Spin(string? state, Vector3 axis, float degreesPerCycle = 360f, float cycles = 1f) =>
        AddMotion(new PartMotion(state, MotionChannel.Rotation, MotionWave.Ramp, axis, degreesPerCycle, cycles));

    /// <summary>
    /// A keyed pose in a state at a normalised time; between keys the pose eases in and out, before
    /// the first key and after the last it holds. One key alone holds a pose for the whole state.
    /// </summary>
    public AnimatedPart Key(string state, float time, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        _keys.Add(new PartKey(state, Math.Clamp(time, 0f, 1f), position, euler, scale ?? Vector3.One));
        return this;
    }

    /// <summary>Takes the transform as it stands now as the rest pose that motions and keys are added to.</summary>
    public void CaptureRest()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        _hasRest = true;
    }

    /// <summary>Poses the part for the animator's state now; the late hook calls it every frame.</summary>
    public void ApplyPose()
    {
        var animator = Animator;
        var state = animator?.CurrentState;
        if (animator is null || state is null)
        {
            return;
        }
        if (!_hasRest)
        {
            CaptureRest();
        }
        var pose = Evaluate(state, animator.NormalizedTime);
        var previous = animator.PreviousState;
        if (previous is not null)
        {
            var old = Evaluate(previous, animator.PreviousNormalizedTime);
            pose = PartPose.Blend(old, pose, animator.BlendWeight);
        }
        Transform.LocalPosition = _restPosition + pose.Offset;
        Transform.LocalRotation = _restRotation * pose.Rotation;
        Transform.LocalScale = _restScale * pose.Scale;
    }

    protected internal override void LateUpdate() => ApplyPose();

    internal PartPose Evaluate(string state, float t)
    {
        var pose = SampleKeys(state, t);
        var still = !IsDestroyed && SceneObject.World is { ReducedMotion: true };
        for (var i = 0; i < _motions.Count; i++)
        {
            var m = _motions[i];
            if (m.State is not null && !string.Equals(m.State, state, StringComparison.Ordinal))
            {
                continue;
            }
            if (still && IsTurnOrPulse(m))
            {
                continue;
            }
            var v = m.Amount * m.Sample(t);
            switch (m.Channel)
            {
                case MotionChannel.Rotation:
                    pose.Rotation *= Quaternion.CreateFromAxisAngle(m.Axis, v * MathUtil.Deg2Rad);
                    break;
                case MotionChannel.Position:
                    pose.Offset += m.Axis * v;
                    break;
                default:
                    pose.Scale *= Vector3.One + m.Axis * v;
                    break;
            }
        }
        return pose;
    }

    /// <summary>A steady spin or a scale pulse: the motions reduced motion leaves out (swings and hops carry a pet's gait).</summary>
    public static bool IsTurnOrPulse(PartMotion motion) =>
        motion.Channel == MotionChannel.Scale || (motion.Channel == MotionChannel.Rotation && motion.Wave == MotionWave.Ramp);

    private PartPose SampleKeys(string state, float t)
    {
        // Keys of a state may be added in any order: find the nearest on either side of t.
        var before = -1;
        var after = -1;
        for (var i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            if (!string.Equals(k.State, state, StringComparison.Ordinal))
            {
                continue;
            }
            if (k.Time <= t)
            {
                if (before < 0 || k.Time >= _keys[before].Time)
                {
                    before = i;
                }
            }
            else if (after < 0 || k.Time < _keys[after].Time)
            {
                after = i;
            }
        }
        if (before < 0 && after < 0)
        {
            return PartPose.Rest;
        }
        if (before < 0 || after < 0)
        {
            return PoseOf(_keys[before < 0 ? after : before]);
        }
        var a = _keys[before];
        var b = _keys[after];
        var u = (t - a.Time) / (b.Time - a.Time);
        u = u * u * (3f - 2f * u);
        return PartPose.Blend(PoseOf(a), PoseOf(b), u);
    }

    private static PartPose PoseOf(in PartKey k) => new()
    {
        Offset = k.Position,
        Rotation = MathUtil.FromEuler(k.Euler),
        Scale = k.Scale,
    };

    private Animator? FindAnimator()
    {
        if (IsDestroyed)
        {
            return null;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var a = t.SceneObject.GetComponent<Animator>();
            if (a is not null)
            {
                return a;
            }
        }
        return null;
    }
}
