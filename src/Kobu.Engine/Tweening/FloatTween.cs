namespace Kobu.Engine.Tweening;

/// <summary>Animates any float from a getter to a setter (fill amounts, volumes, alphas).</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    private float _start;

    internal FloatTween(Func<float> getter, Action<float> setter, float end, float duration, object? target)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    protected override void Begin() => _start = _getter();

    protected override void Apply(float easedFraction) => _setter(_start + (_end - _start) * easedFraction);
}
