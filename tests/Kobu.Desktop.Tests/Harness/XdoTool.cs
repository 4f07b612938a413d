namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Real input through xdotool on a display: find the game's window, move and click the mouse at
/// window coordinates, focus it, type text and press keys. A click holds the button for a quarter of a
/// second, as a hand does.
/// </summary>
public sealed class XdoTool
{
    private readonly string _display;

    public XdoTool(string display) => _display = display;

    public static bool IsInstalled => Tools.FindOnPath("xdotool") is not null;

    /// <summary>The game window's id, searched by its process id (then by title), polling until it appears.</summary>
    public async Task<string> FindWindowAsync(int pid, string title, TimeSpan timeout)
    {
        var end = Stopwatch.StartNew();
        while (end.Elapsed < timeout)
        {
            var found = await RunAsync(false, "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            if (found.Code != 0 || found.Output.Length == 0)
            {
                found = await RunAsync(false, "search", "--onlyvisible", "--name", "^" + title + "$");
            }
            var id = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            if (found.Code == 0 && id is not null)
            {
                return id;
            }
            await Task.Delay(100);
        }
        throw new TimeoutException($"No window of process {pid} or titled \"{title}\" appeared within {timeout.TotalSeconds:0} s.");
    }

    public Task ClickAsync(string window, int x, int y) =>
        RunAsync(true, "mousemove", "--window", window, Num(x), Num(y), "mousedown", "1", "sleep", "0.25", "mouseup", "1");

    /// <summary>
    /// Moves to the point, then presses and releases <paramref name="count"/> times with no pause
    /// between, so the presses and releases reach the window between two of its frames.
    /// </summary>
    public Task QuickClicksAsync(string window, int x, int y, int count)
    {
        List<string> args = ["mousemove", "--window", window, Num(x), Num(y)];
        for (var i = 0; i < count; i++)
        {
            args.AddRange(["mousedown", "1", "mouseup", "1"]);
        }
        return RunAsync(true, [.. args]);
    }

    public Task FocusAsync(string window) => RunAsync(true, "windowfocus", window);

    /// <summary>Resizes the window as a window manager would (the game sees a resize event).</summary>
    public Task ResizeAsync(string window, int width, int height) => RunAsync(true, "windowsize", "--sync", window, Num(width), Num(height));

    /// <summary>Types text into the focused window, a key every 60 ms.</summary>
    public Task TypeAsync(string text) => RunAsync(true, "type", "--delay", "60", text);

    /// <summary>Presses keys by their X names (Return, Tab, Escape, Left, a...), one after another.</summary>
    public Task KeyAsync(params string[] keys) => RunAsync(true, ["key", "--delay", "60", .. keys]);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private async Task<(int Code, string Output)> RunAsync(bool check, params string[] args)
    {
        var (code, output, errors) = await Tools.RunAsync("xdotool", args, TimeSpan.FromSeconds(20), _display);
        if (check && code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {errors}");
        }
        return (code, output);
    }
}
