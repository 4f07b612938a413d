namespace Kobu.Engine.Animation;

/// <summary>The shape over time of a procedural motion; p is cycles times the normalised time plus the phase.</summary>
public enum MotionWave
{
    /// <summary>sin(2 pi p): a swing to either side and back once per cycle.</summary>
    Sine,

    /// <summary>|sin(pi p)|: one hop from 0 up to 1 and back per cycle.</summary>
    Bounce,

    /// <summary>p itself: a steady turn or slide (a spin of 360 degrees per cycle loops seamlessly).</summary>
    Ramp,
}
