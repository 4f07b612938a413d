namespace Kobu.Tools.SongGen.Dsp;

/// <summary>Shared audio constants and small waveform helpers.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>PolyBLEP correction that removes most aliasing from a naive saw or square step.</summary>
    public static double PolyBlep(double phase, double increment)
    {
        if (phase < increment)
        {
            var t = phase / increment;
            return t + t - t * t - 1.0;
        }

        if (phase > 1.0 - increment)
        {
            var t = (phase - 1.0) / increment;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }

    public static double Saw(double phase, double increment) => 2.0 * phase - 1.0 - PolyBlep(phase, increment);

    public static double Pulse(double phase, double increment, double width)
    {
        var value = phase < width ? 1.0 : -1.0;
        value += PolyBlep(phase, increment);
        var shifted = phase - width;
        if (shifted < 0)
        {
            shifted += 1.0;
        }

        value -= PolyBlep(shifted, increment);

        // A narrow pulse spends more time low than high; take out that offset so the mix carries no DC.
        return value - (2.0 * width - 1.0);
    }

    public static double Triangle(double phase) => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double Wave(Waveform waveform, double phase, double increment) => waveform switch
    {
        Waveform.Saw => Saw(phase, increment),
        Waveform.Square => Pulse(phase, increment, 0.5),
        Waveform.Pulse => Pulse(phase, increment, 0.25),
        Waveform.Triangle => Triangle(phase),
        _ => Sine(phase),
    };

    /// <summary>Attack-decay-sustain-release gain at time t of a note held for the given length.</summary>
    public static double Adsr(double t, double held, double attack, double decay, double sustain, double release)
    {
        double level;
        var at = Math.Min(t, held);
        if (at < attack)
        {
            level = at / attack;
        }
        else
        {
            level = sustain + (1.0 - sustain) * Math.Exp(-(at - attack) / Math.Max(decay, 1e-6));
        }

        if (t > held)
        {
            level *= Math.Exp(-(t - held) / Math.Max(release, 1e-6));
        }

        return level;
    }

    public static double Advance(double phase, double increment)
    {
        phase += increment;
        return phase >= 1.0 ? phase - Math.Floor(phase) : phase;
    }
}
