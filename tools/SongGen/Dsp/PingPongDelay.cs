/*
 * Sums the input to mono and feeds it to the left delay line only; the left line feeds the right,
 * and the right feeds back to the left. With feedback 0.5, a click returns left at 1, right at
 * 0.5, then left at 0.25, before filtering. The result holds only echoes, without the dry input.
 */
namespace Kobu.Tools.SongGen.Dsp;

/// <summary>A tempo-synced echo that alternates sides, darkened on every repeat.</summary>
internal static class PingPongDelay
{
    public static StereoBuffer Process(StereoBuffer input, int delaySamples, double feedback, double cutoff)
    {
        var output = new StereoBuffer(input.Length);
        // The length must be at least 1, as the loop reads a slot at once.
        var left = new double[delaySamples];
        var right = new double[delaySamples];
        var toneLeft = Biquad.LowPass(cutoff);
        var toneRight = Biquad.LowPass(cutoff);
        var index = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var outLeft = left[index];
            var outRight = right[index];
            var mono = (input.Left[i] + input.Right[i]) * 0.5;
            left[index] = toneLeft.Process(mono + outRight * feedback);
            right[index] = toneRight.Process(outLeft * feedback);
            output.Left[i] = (float)outLeft;
            output.Right[i] = (float)outRight;
            index = (index + 1) % delaySamples;
        }

        return output;
    }
}
