namespace Kobu.Desktop.Tests.Harness;

using Kobu.Engine.Ui;

/// <summary>
/// One game window driven with real input at the reference width: the process started, its window
/// found and focused, its screenshots and log at hand, and the waits, clicks and typing every
/// window session repeats.
/// </summary>
public sealed class WindowSession : IAsyncDisposable
{
    /// <summary>The window's width in pixels; widgets are placed from reference units at this width.</summary>
    public const int Width = 540;

    /// <summary>How long one screen may take to show.</summary>
    public static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    private readonly string _title;
    private readonly string[] _args;

    private WindowSession(GameProcess game, XdoTool xdo, string title, string[] args)
    {
        Game = game;
        Xdo = xdo;
        _title = title;
        _args = args;
        Log = new GameLog(game.DataDir);
    }

    public GameProcess Game { get; }

    public XdoTool Xdo { get; }

    public string Window { get; private set; } = "";

    public WindowShots Shots { get; private set; } = null!;

    /// <summary>The game's log under its data folder.</summary>
    public GameLog Log { get; }

    /// <summary>The display to use, or the test skipped when there is none or no way to send real input.</summary>
    public static string RequireInput(DisplayFixture display)
    {
        var screen = display.RequireDisplay();
        if (!XdoTool.IsInstalled)
        {
            Assert.Skip("xdotool is not installed: real-input tests skipped");
        }
        return screen;
    }

    /// <summary>
    /// Starts the game with the arguments at the reference size (at one fixed quality level, so a loaded
    /// machine does not change the picture under a test), waits for its first frame and focuses its window.
    /// </summary>
    public static async Task<WindowSession> OpenAsync(string screen, string title, string shotsFolder, params string[] args)
    {
        string[] all = [.. args, "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", "960", "--no-msaa", "--quality", "high"];
        return await AttachAsync(new WindowSession(GameProcess.Start(screen, all), new XdoTool(screen), title, all), shotsFolder);
    }

    /// <summary>
    /// Starts the game again with the same arguments on this session's data folder once it has quit,
    /// as a player relaunching it; the new session owns the folder from then on.
    /// </summary>
    public Task<WindowSession> StartAgainAsync(string shotsFolder) =>
        AttachAsync(new WindowSession(Game.StartAgain(_args), Xdo, _title, _args), shotsFolder);

    /// <summary>Waits until every probe holds on a screenshot; a timeout names the probes that did not.</summary>
    public Task<PngImage> WaitForAsync(string what, ColourProbe[] probes, TimeSpan? timeout = null) =>
        Shots.WaitUntilAsync(what, i => ColourProbe.AllHold(i, probes), timeout ?? Screen, explain: i => ColourProbe.DescribeAll(i, probes));

    /// <summary>Waits until the screenshot shows what the condition looks for.</summary>
    public Task<PngImage> WaitUntilAsync(string what, Func<PngImage, bool> shows) => Shots.WaitUntilAsync(what, shows, Screen);

    public Task<PngImage> KeepAsync(string shot) => Shots.KeepAsync(shot);

    public async Task ClickAsync(UiRect widget)
    {
        var (x, y) = ReferenceLayout.ToWindow(widget.Center, Width);
        await Xdo.ClickAsync(Window, x, y);
    }

    public async Task TypeIntoAsync(UiRect field, string text)
    {
        await ClickAsync(field);
        await Xdo.TypeAsync(text);
    }

    public Task KeyAsync(string key) => Xdo.KeyAsync(key);

    /// <summary>Asks the game to quit and fails unless it ends cleanly.</summary>
    public async Task QuitAsync()
    {
        Game.Send("quit");
        Assert.Equal(0, await Game.WaitForExitAsync(Screen));
    }

    public ValueTask DisposeAsync() => Game.DisposeAsync();

    /// <summary>Waits for the session's first frame and focuses its window; the game is stopped if that fails.</summary>
    private static async Task<WindowSession> AttachAsync(WindowSession session, string shotsFolder)
    {
        try
        {
            session.Shots = new WindowShots(session.Game, Path.Combine(AppContext.BaseDirectory, "screenshots", shotsFolder));
            await session.Game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            session.Window = await session.Xdo.FindWindowAsync(session.Game.Pid, session._title, Screen);
            await session.Xdo.FocusAsync(session.Window);
        }
        catch
        {
            await session.DisposeAsync();
            throw;
        }
        return session;
    }
}
