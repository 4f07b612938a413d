namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Rules;
using Kobu.Testing;

/// <summary>
/// A replay shown in the real window: the run plays again from its file, marked as a replay, and
/// ends on exactly the result line the headless game gives for the same file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan Run = TimeSpan.FromSeconds(90);

    [Fact(Timeout = 240_000)]
    public async Task AReplayShowsItsRunAgainInTheWindowAndEndsOnTheHeadlessResultLine()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-replay-window");
        var file = Path.Combine(folder.Path, "short.kreplay");
        await File.WriteAllBytesAsync(file, ReplayCodec.Write(ShortRun()), TestContext.Current.CancellationToken);

        await using var again = GameProcess.Start(null, "--headless", "--replay", file);
        Assert.Equal(0, await again.WaitForExitAsync(Run));
        var expected = again.Output.Last(l => l.StartsWith("result: ", StringComparison.Ordinal));
        // The replay lets the fourth note pass: the run is won with two hearts.
        Assert.StartsWith("result: won lives=2 ", expected, StringComparison.Ordinal);

        await using var session = await WindowSession.OpenAsync(screen, "Kobu Run", "replay", "--replay", file, "--control");
        TestContext.Current.SendDiagnosticMessage($"Replay screenshots: {session.Shots.KeptFolder}");
        await session.WaitUntilAsync("the REPLAY caption over the run", image => CaptionPixels(image) >= 40);
        await session.KeepAsync("replay-playing");
        var shown = await session.Game.WaitForLineAsync(l => l.StartsWith("result: ", StringComparison.Ordinal), Run);
        Assert.Equal(expected, shown);
        await session.KeepAsync("replay-ended");
    }

    /// <summary>Twelve notes of a chart of its own, a dash 50 ms before each but the fourth.</summary>
    private static Replay ShortRun()
    {
        var chart = new Chart(Enumerable.Range(0, 12).Select(i => (float)(-25 - 6.5 * i)));
        var layout = TrackLayout.Draw(chart, new SharedRandom(31));
        return new Replay
        {
            GameVersion = "test",
            SongId = 0,
            ChartIdentity = chart.Identity,
            Chart = chart.Positions,
            Seed = 31,
            Inputs = [.. Enumerable.Range(0, chart.Count).Where(i => i != 3)
                .Select(i => new RunInput(RunConstants.BeatTimeOf(chart.Positions[i]) - 0.05, !layout.Notes[i].Right))],
        };
    }

    /// <summary>Pixels of the caption's red in the band near the top of the window where "REPLAY" is written.</summary>
    private static int CaptionPixels(PngImage image)
    {
        var count = 0;
        for (var y = 100; y < 170 && y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (Math.Abs(r - 0xFF) < 40 && Math.Abs(g - 0x4F) < 40 && Math.Abs(b - 0x6D) < 40)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
