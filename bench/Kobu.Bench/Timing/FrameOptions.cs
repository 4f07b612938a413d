namespace Kobu.Bench.Timing;

using System.Globalization;

/// <summary>The options every frame bench takes: the counts to run ("--n N,N,...") and the samples per count ("--samples K").</summary>
public static class FrameOptions
{
    /// <summary>Reads the option at args[i] (and its value) when it is one of the two; false leaves the option to the caller.</summary>
    public static bool TryRead(string[] args, ref int i, ref int[] counts, ref int samples)
    {
        if (i + 1 >= args.Length)
        {
            return false;
        }
        switch (args[i])
        {
            case "--n":
                counts = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                return true;
            case "--samples":
                samples = int.Parse(args[++i], CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }
}
