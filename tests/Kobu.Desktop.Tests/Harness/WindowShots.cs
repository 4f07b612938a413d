namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Screenshots of a game started with <c>--control</c>, taken on demand: kept ones for a person to
/// look at, and polled ones a test waits on until the window shows what it expects.
/// </summary>
public sealed class WindowShots
{
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(30);
    private readonly GameProcess _game;
    private readonly string _polls;
    private int _taken;

    public WindowShots(GameProcess game, string keptFolder)
    {
        _game = game;
        KeptFolder = keptFolder;
        Directory.CreateDirectory(keptFolder);
        _polls = Path.Combine(game.DataDir, "polls");
    }

    /// <summary>Where kept screenshots go (and the last polled one when a wait times out).</summary>
    public string KeptFolder { get; }

    /// <summary>Writes what the window shows to KeptFolder/NAME.png and reads it back.</summary>
    public async Task<PngImage> KeepAsync(string name)
    {
        var path = Path.Combine(KeptFolder, name + ".png");
        await WriteAsync(path);
        return PngImage.Read(path);
    }

    /// <summary>
    /// Takes screenshots until one satisfies the condition; on timeout the last one is kept as
    /// "timeout-NAME.png" and the failure names it with the tail of the game's log.
    /// </summary>
    public async Task<PngImage> WaitUntilAsync(string what, Func<PngImage, bool> shows, TimeSpan timeout, TimeSpan? every = null, Func<PngImage, string>? explain = null)
    {
        var pause = every ?? TimeSpan.FromMilliseconds(150);
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(_polls);
        while (true)
        {
            var path = Path.Combine(_polls, (++_taken).ToString(CultureInfo.InvariantCulture) + ".png");
            await WriteAsync(path);
            var image = PngImage.Read(path);
            if (shows(image))
            {
                File.Delete(path);
                return image;
            }
            if (clock.Elapsed > timeout)
            {
                var kept = Path.Combine(KeptFolder, "timeout-" + what.Replace(' ', '-') + ".png");
                File.Copy(path, kept, overwrite: true);
                var why = explain is null ? "" : "\n" + explain(image);
                throw new TimeoutException($"The window did not show {what} within {timeout.TotalSeconds:0} s; its last screenshot is {kept}.{why}\nGame log (last lines):\n{new GameLog(_game.DataDir).Tail(15)}\nstderr:\n{_game.ErrorText}");
            }
            File.Delete(path);
            await Task.Delay(pause);
        }
    }

    private async Task WriteAsync(string path)
    {
        _game.Send("screenshot " + path);
        var answer = await _game.WaitForLineAsync(l => l.EndsWith(" " + path, StringComparison.Ordinal), Answer);
        if (!answer.StartsWith("screenshot-written ", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The game could not write a screenshot: {answer}");
        }
    }
}
