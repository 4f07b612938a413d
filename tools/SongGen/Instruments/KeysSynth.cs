/*
 * Renders a chord by running each note through its own modulated sine and filter pair, then
 * summing the notes on the bus.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A soft two-operator FM electric piano with a gentle stereo tremolo.</summary>
internal sealed class KeysSynth
{
    public double Index { get; init; } = 1.4;

    public double Decay { get; init; } = 1.3;

    public double Cutoff { get; init; } = 2000;

    public void Play(StereoBuffer bus, int start, double seconds, IReadOnlyList<int> midis, double velocity)
    {
        const double release = 0.25;
        var length = Synth.ToSamples(seconds + release * 5);
        // Dividing by the square root of the note count keeps big chords from getting much louder;
        // four notes get 0.225 of velocity each. An empty list skips the loop and adds nothing.
        var gain = velocity / Math.Sqrt(midis.Count) * 0.45;
        foreach (var midi in midis)
        {
            var freq = Synth.MidiToHz(midi);
            var low1 = Biquad.LowPass(Cutoff);
            var low2 = Biquad.LowPass(Cutoff);
            for (var i = 0; i < length; i++)
            {
                var t = (double)i / Synth.SampleRate;
                // The modulation depth falls from 1.65 to 0.25 with the default Index, so the tone
                // starts bright and mellows.
                var index = Index * Math.Exp(-t / 0.35) + 0.25;
                var y = Math.Sin(2 * Math.PI * freq * t + index * Math.Sin(2 * Math.PI * freq * t));
                y = low2.Process(low1.Process(y));
                var env = Math.Exp(-t / Decay) * Math.Min(1.0, t / 0.003) * gain;
                if (t > seconds)
                {
                    env *= Math.Exp(-(t - seconds) / release);
                }

                // The tremolo moves the pan position, not the level.
                var tremolo = 0.25 * Math.Sin(2 * Math.PI * 4.5 * t);
                bus.AddPanned(start + i, y * env, tremolo);
            }
        }
    }
}
