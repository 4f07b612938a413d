/*
 * Sends each channel separately through ProcessChannel, where eight combs share the scaled input
 * and their sum passes through four all-pass stages in turn. The result is the reverberation
 * alone, cut off at the input's length. The delay lines are created per call, so nothing carries
 * over between calls.
 */
namespace Kobu.Tools.SongGen.Dsp;

/// <summary>A small Schroeder-style stereo reverb (parallel damped combs, then series all-passes).</summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];
    /// <summary>
    /// Each right-channel line is this much longer, 1139 samples against 1116 for the first comb,
    /// so identical inputs still give different sides.
    /// </summary>
    private const int StereoSpread = 23;

    public static StereoBuffer Process(StereoBuffer input, double roomSize, double damping)
    {
        var output = new StereoBuffer(input.Length);
        ProcessChannel(input.Left, output.Left, 0, roomSize, damping);
        ProcessChannel(input.Right, output.Right, StereoSpread, roomSize, damping);
        return output;
    }

    private static void ProcessChannel(float[] input, float[] output, int spread, double feedback, double damping)
    {
        var combs = CombLengths.Select(l => new float[l + spread]).ToArray();
        var combIndex = new int[combs.Length];
        var combStore = new double[combs.Length];
        var allpasses = AllpassLengths.Select(l => new float[l + spread]).ToArray();
        var allpassIndex = new int[allpasses.Length];
        for (var i = 0; i < input.Length; i++)
        {
            // Eight combs add up and each builds on itself, so the input is cut first. A steady
            // 1.0 with feedback 0.84 settles at 8 * 0.015 / 0.16 = 0.75.
            var x = input[i] * 0.015;
            var sum = 0.0;
            for (var c = 0; c < combs.Length; c++)
            {
                var buffer = combs[c];
                var y = buffer[combIndex[c]];
                // A one-pole low-pass inside the loop dulls each repeat further; damping 0 turns
                // it off. Feedback must stay below 1 for the tail to die away.
                combStore[c] = y * (1 - damping) + combStore[c] * damping;
                buffer[combIndex[c]] = (float)(x + combStore[c] * feedback);
                combIndex[c] = (combIndex[c] + 1) % buffer.Length;
                sum += y;
            }

            for (var a = 0; a < allpasses.Length; a++)
            {
                var buffer = allpasses[a];
                var stored = buffer[allpassIndex[a]];
                // The line takes the incoming sum, so it must be written before sum becomes this
                // stage's output.
                buffer[allpassIndex[a]] = (float)(sum + stored * 0.5);
                sum = stored - sum;
                allpassIndex[a] = (allpassIndex[a] + 1) % buffer.Length;
            }

            output[i] = (float)sum;
        }
    }
}
