/*
 * Runs the game as a real process in recording mode and drives it with xdotool key presses, from
 * starting the recording to saving the chart and leaving. The steps depend on each other, so the
 * test waits after the important ones for an echoed input line or a line in the game's log before
 * it sends more. The saved chart file is then read back to check the number, order and timing of
 * the taps.
 */
namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

[Collection(WindowCollection.Name)]
public sealed class RecorderWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>Polls the game's log file for a line, as the recorder's status changes are logged there.</summary>
    private static async Task WaitForLogAsync(GameProcess game, string text)
    {
        var log = Path.Combine(game.DataDir, "logs", "kobu.log");
        // The deadline is checked only between reads, so a line that is already there is found on
        // the first pass without any delay.
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(log))
            {
                // The game may still have the log open for writing, so the file is opened with
                // sharing that allows it to go on writing, or to delete the file, during the read.
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }
            await Task.Delay(100, TestContext.Current.CancellationToken);
        }
        Assert.Fail($"The game never logged \"{text}\". Output: {string.Join(" | ", game.Output)} {game.ErrorText}");
    }

    [Fact]
    public async Task KeysInTheRecorderWindowRecordTapsAQuickCtrlSSavesTheChartAndEscapeLeaves()
    {
        var screen = display.RequireDisplay();
        if (!XdoTool.IsInstalled)
        {
            Assert.Skip("xdotool is not installed: real-input tests skipped");
        }
        await using var game = GameProcess.Start(screen, "--record", "--song", "1", "--echo-input");
        await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), Wait);
        var xdo = new XdoTool(screen);
        var window = await xdo.FindWindowAsync(game.Pid, "Kobu", Wait);
        await xdo.FocusAsync(window);
        // Enter is sent only once the recorder has logged that it waits for it; a key sent earlier
        // could be lost.
        await WaitForLogAsync(game, "Recorder: Press Enter");

        await xdo.KeyAsync("Return");
        await WaitForLogAsync(game, "Recorder: Recording");
        await Task.Delay(2500, TestContext.Current.CancellationToken);
        // Four taps, alternating between two keys, which must all end up as notes in the one saved
        // chart.
        for (var i = 0; i < 4; i++)
        {
            await xdo.KeyAsync(i % 2 == 0 ? "space" : "Alt_R");
            await Task.Delay(400, TestContext.Current.CancellationToken);
        }
        // A quick Ctrl+S: Ctrl seen down, then S down and up and Ctrl up between two frames.
        await xdo.KeyDownAsync("ctrl");
        // The echo proves that a frame has seen Ctrl held before S arrives.
        await game.WaitForLineAsync(l => l == "input: key LeftControl", Wait);
        await xdo.TapThenReleaseAsync("s", "ctrl");
        await game.WaitForLineAsync(l => l == "input: key S Control", Wait);
        await WaitForLogAsync(game, "Recorder: Saved 4 notes");

        var chart = File.ReadAllText(Path.Combine(game.DataDir, "charts", "1.json"));
        // Takes the text between the first pair of square brackets as a flat list of numbers,
        // parsed with the invariant culture so the machine's decimal separator does not matter.
        var values = chart[(chart.IndexOf('[', StringComparison.Ordinal) + 1)..chart.IndexOf(']', StringComparison.Ordinal)]
            .Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(4, values.Count);
        // Taps 0.4 s apart, at 10 track units a second, after 2.5 s of music.
        Assert.True(values[0] < -20f, $"the first tap came too early: {chart}");
        // Positions grow more negative with time, as 2.5 s at 10 units a second is about -25, so
        // taps saved in the order they were made read from high to low.
        Assert.Equal(values.OrderByDescending(v => v), values);

        await xdo.KeyAsync("Escape");
        Assert.Equal(0, await game.WaitForExitAsync(Wait));
    }
}
