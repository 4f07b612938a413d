/*
 * Filters a signal one sample at a time with a two-pole, two-zero recurrence. The factory methods
 * go through Design and Compute to set the coefficients, and Process applies them and advances the
 * history. An instance remembers one signal, so each channel needs its own and samples must arrive
 * in order.
 */
namespace Kobu.Tools.SongGen.Dsp;

/// <summary>A second-order IIR section with the usual audio-cookbook designs.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs, newest first. Compute leaves them alone, which lets
    /// SetLowPass move the cutoff in mid-signal.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    private Biquad()
    {
    }

    public static Biquad LowPass(double cutoff, double q = 0.7071) => Design(cutoff, q, Kind.LowPass);

    public static Biquad HighPass(double cutoff, double q = 0.7071) => Design(cutoff, q, Kind.HighPass);

    public static Biquad BandPass(double centre, double q) => Design(centre, q, Kind.BandPass);

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot must be filled first, or the previous sample would be lost.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Re-tunes a low-pass in place, keeping its state, for swept filters.</summary>
    public void SetLowPass(double cutoff, double q)
    {
        Compute(cutoff, q, Kind.LowPass);
    }

    private static Biquad Design(double frequency, double q, Kind kind)
    {
        var filter = new Biquad();
        filter.Compute(frequency, q, kind);
        return filter;
    }

    private void Compute(double frequency, double q, Kind kind)
    {
        // Staying below half the sample rate keeps w0 at or under 0.9 pi, where the sine, and so
        // alpha for a positive q, is above zero.
        frequency = Math.Clamp(frequency, 10.0, Synth.SampleRate * 0.45);
        var w0 = 2.0 * Math.PI * frequency / Synth.SampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * q);
        double nb0, nb1, nb2;
        switch (kind)
        {
            case Kind.LowPass:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = (1 - cos) / 2;
                break;
            case Kind.HighPass:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = (1 + cos) / 2;
                break;
            default:
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
        }

        // Dividing everything by a0 makes the leading feedback coefficient 1, so Process needs no
        // division.
        var a0 = 1 + alpha;
        _b0 = nb0 / a0;
        _b1 = nb1 / a0;
        _b2 = nb2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    private enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }
}
