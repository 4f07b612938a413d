namespace Kobu.Bench.Desktop;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The quality levels measured under each condition in turn: the software rasteriser's thread count
/// (LP_NUM_THREADS at 4, as on a four-core laptop, and at the machine's count) by the window (540 x 960
/// on the current display, and fullscreen on a 1920 x 1080 Xvfb screen started for it). Each run's
/// `draw:` and `ssim:` lines are printed with the condition added.
/// </summary>
internal static class QualityLevelRuns
{
    public static int Run(string game, string data, string[] drawArgs, int frames)
    {
        using var wide = VirtualScreen.Start(1920, 1080);
        if (wide is null)
        {
            Console.WriteLine("draw: no 1920x1080 screen (Xvfb not found or did not start): the fullscreen rows are left out");
        }
        var failed = false;
        int[] threads = [4, Environment.ProcessorCount];
        foreach (var count in threads.Distinct())
        {
            foreach (var (display, window, extra) in Conditions(wide))
            {
                var environment = new Dictionary<string, string>
                {
                    ["LP_NUM_THREADS"] = count.ToString(CultureInfo.InvariantCulture),
                    ["DISPLAY"] = display,
                };
                string output;
                try
                {
                    output = DesktopBenchmark.RunGame(game, data, [.. drawArgs, .. extra, "--measure-draw", frames.ToString(CultureInfo.InvariantCulture)], environment);
                }
                catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
                {
                    Console.WriteLine($"draw: threads={count} window={window} failed: {ex.Message}");
                    failed = true;
                    continue;
                }
                var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("draw: quality=", StringComparison.Ordinal) || l.StartsWith("ssim:", StringComparison.Ordinal)).ToList();
                if (lines.Count == 0)
                {
                    Console.WriteLine($"draw: threads={count} window={window}: no level figures printed");
                    failed = true;
                }
                foreach (var line in lines)
                {
                    Console.WriteLine($"{line} threads={count} window={window}");
                }
            }
        }
        return failed ? 1 : 0;
    }

    private static IEnumerable<(string Display, string Window, string[] Args)> Conditions(VirtualScreen? wide)
    {
        yield return (Environment.GetEnvironmentVariable("DISPLAY") ?? "", "540x960", ["--width", "540", "--height", "960"]);
        if (wide is not null)
        {
            yield return (wide.Display, "1920x1080-fullscreen", ["--width", "1920", "--height", "1080", "--fullscreen"]);
        }
    }
}
