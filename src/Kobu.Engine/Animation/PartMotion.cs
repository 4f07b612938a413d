namespace Kobu.Engine.Animation;

using System.Numerics;

/// <summary>
/// A procedural motion of a rig part in one animator state (every state when <see cref="State"/>
/// is null). Whole numbers of cycles keep looping states seamless.
/// </summary>
public readonly record struct PartMotion(string? State, MotionChannel Channel, MotionWave Wave, Vector3 Axis, float Amount, float Cycles = 1f, float Phase = 0f)
{
    /// <summary>The wave's value at a normalised time of the state.</summary>
    internal float Sample(float normalizedTime)
    {
        var p = Cycles * normalizedTime + Phase;
        return Wave switch
        {
            MotionWave.Sine => MathF.Sin(2f * MathF.PI * p),
            MotionWave.Bounce => MathF.Abs(MathF.Sin(MathF.PI * p)),
            _ => p,
        };
    }
}
