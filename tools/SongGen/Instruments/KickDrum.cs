namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A sine kick with a falling pitch and a little drive; all of its energy stays far below the accent band.</summary>
internal sealed class KickDrum
{
    public double StartHz { get; init; } = 140;

    public double EndHz { get; init; } = 48;

    public double PitchDecay { get; init; } = 0.035;

    public double AmpDecay { get; init; } = 0.28;

    public double Drive { get; init; } = 1.5;

    public void Play(StereoBuffer bus, int start, double velocity)
    {
        var length = Synth.ToSamples(AmpDecay * 5);
        var phase = 0.0;
        var norm = Math.Tanh(Drive);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var freq = EndHz + (StartHz - EndHz) * Math.Exp(-t / PitchDecay);
            phase = Synth.Advance(phase, freq / Synth.SampleRate);
            var amp = Math.Exp(-t / AmpDecay) * Math.Min(1.0, t / 0.0015);
            var y = Math.Tanh(Drive * Synth.Sine(phase)) / norm * amp * velocity;
            bus.Add(start + i, y, y);
        }
    }
}
