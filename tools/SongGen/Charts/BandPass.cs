/*
 * Filters a signal one sample at a time, using coefficients fixed when a factory method picks
 * high- or low-pass; the last two inputs and outputs carry over between calls, so each stream
 * needs its own instance, fed in order.
 */
namespace Kobu.Tools.SongGen.Charts;

/// <summary>A second-order high- or low-pass section (the usual audio-cookbook design) at a given sample rate.</summary>
internal sealed class BandPass
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private BandPass(double cutoff, int sampleRate, bool highPass)
    {
        // Staying below half the sample rate keeps the sine, and so alpha, positive and the filter
        // stable; at 44100 Hz the cap is 19845 Hz.
        cutoff = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        var w0 = 2.0 * Math.PI * cutoff / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * 0.7071);
        var a0 = 1 + alpha;
        var edge = highPass ? (1 + cos) / 2 : (1 - cos) / 2;
        _b0 = edge / a0;
        _b1 = (highPass ? -(1 + cos) : 1 - cos) / a0;
        _b2 = edge / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public static BandPass HighPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: true);

    public static BandPass LowPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: false);

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Shift the older slot first, or the previous input is lost.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
