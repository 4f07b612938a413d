namespace Kobu.Game.Tests.Support;

using System.Net.Http.Json;
using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Songs;
using Kobu.Game.Ui;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>
/// The game on the headless host against a real server: a fresh data folder, the game's assets and
/// scenes installed from a start-up record that points at the server, and the game's own session
/// state reset so every test starts as a new launch.
/// </summary>
public sealed class GameSession : IDisposable
{
    private static readonly HttpClient Http = new();

    private readonly List<WireTap> _taps = new();

    /// <param name="startup">Changes to the record a launch against this server would have (other addresses, autoplay).</param>
    public GameSession(string serverUrl, HeadlessOptions? options = null, Func<GameStartup, GameStartup>? startup = null)
    {
        GameBoot.ResetProcessState();
        ServerUrl = serverUrl;
        Host = new HeadlessHost(options);
        // English whatever the machine's locale; a test of another language says so in its start-up record.
        // A test's fresh player plays the run it picks; the guided first run is asked for by the tests of it.
        var launch = new GameStartup
        {
            Servers = ServerAddresses.LocalAt(serverUrl),
            DataDir = Host.DataDirectory,
            Language = Kobu.Game.Content.Texts.English,
            GuidedFirstRun = false,
        };
        Startup = startup is null ? launch : startup(launch);
        GameBoot.Install(Host.World, Startup);
    }

    /// <summary>
    /// A session whose song files are a few seconds of music (the rest goes to the real server): for
    /// runs that do not need a whole song decoded. The handler goes in after the session's reset.
    /// </summary>
    public static GameSession WithShortMusic(string serverUrl, Func<GameStartup, GameStartup>? startup = null)
    {
        var session = new GameSession(serverUrl, startup: startup);
        FakeSongHost.ServeShortMusic();
        return session;
    }

    public GameStartup Startup { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string ServerUrl { get; }

    /// <summary>Creates an account straight on the server (not through the game) and returns its name.</summary>
    public string CreatePlayer(string? name = null, string password = "correct horse")
    {
        name ??= "p_" + Guid.NewGuid().ToString("N")[..10];
        var answer = Http.PostAsJsonAsync(ServerUrl + "/api/game/account/create", new { username = name, password }).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        return name;
    }

    /// <summary>Posts JSON straight to the server (not through the game): the status and the body of its answer.</summary>
    public (int Status, string Body) PostToServer(string path, object body)
    {
        using var answer = Http.PostAsJsonAsync(ServerUrl + path, body).GetAwaiter().GetResult();
        return ((int)answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Signs a player in straight on the server and puts the session into the game's state.</summary>
    public void SignIn(string name, string password = "correct horse")
    {
        var answer = Http.PostAsJsonAsync(ServerUrl + "/api/public/game/login_player", new { username = name, password }).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        var body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        GlobalVar.LoginInfo(MyUtilities.GetData<LoginInfo>(body));
    }

    public string NewSignedInPlayer()
    {
        var name = CreatePlayer();
        SignIn(name);
        return name;
    }

    public void LoadScene(int index)
    {
        Host.LoadScene(index);
        Host.RunFrames(2);
    }

    public bool RunUntil(Func<bool> condition, double virtualSeconds = 60) => Host.RunUntil(condition, virtualSeconds, maxRealSeconds: 30);

    public MemoryLogSink Log => Host.Log;

    /// <summary>
    /// Runs frames until no request is on its way and the loading popup is down (a scene's start-up
    /// calls have ended), then forgets what was logged so far. A scene may send its next call a few
    /// frames after the last one answered (the menu's diamond count did, in a third of the showroom
    /// tests' runs), so the quiet must last some frames, or a click meant for the screen lands on
    /// that call's loading popup.
    /// </summary>
    public void Settle()
    {
        const int quietFrames = 10;
        var quiet = 0;
        if (!RunUntil(() => (quiet = HeadlessHost.PendingExternalWork == 0 && !PopupShowing(PopUpName.PopUpLoading) ? quiet + 1 : 0) >= quietFrames))
        {
            throw new TimeoutException(
                $"The scene's start-up requests did not end: {Kobu.Engine.Net.WebRequest.InFlight} requests, {Kobu.Engine.Loop.BackgroundWork.Pending} background jobs, "
                + $"{HeadlessHost.PendingExternalWork} in all; loading popup {(PopupShowing(PopUpName.PopUpLoading) ? "showing" : "down")}.");
        }
        Host.RunFrames(2);
        Log.Clear();
    }

    /// <summary>Runs frames until a send has ended and gives its result, the request itself.</summary>
    public RequestBase Finish(Task<RequestBase> sending)
    {
        if (!RunUntil(() => sending.IsCompleted))
        {
            throw new TimeoutException("The request did not end.");
        }
        return sending.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Sends through the game's dispatcher with the session's authorization, as every screen does, and
    /// runs frames until the callback has run; returns the finished request.
    /// </summary>
    public RequestBase Call(string endPoint, string? postData = null, RequestType type = RequestType.POST, Action<RequestBase>? onDone = null)
    {
        var manager = NetworkManager.Instance ?? throw new InvalidOperationException("Load a scene with the dispatcher first.");
        RequestBase? finished = null;
        _ = manager.SendRest(endPoint, GlobalVar.authorizationInfo, postData, type).Send(
            r =>
            {
                finished = r;
                onDone?.Invoke(r);
            },
            false);
        if (!RunUntil(() => finished is not null))
        {
            throw new TimeoutException($"No answer to {endPoint}.");
        }
        return finished!;
    }

    public bool PopupShowing(string name) => PopUp.Instance?.IsShowing(name) ?? false;

    public string NoticeText() => PopUp.Instance?.singlePopupDics.TryGetValue(PopUpName.Notice, out var n) == true ? ((PopupNotice)n).Message : "";

    /// <summary>Routes the game's requests through a new recording handler, removed when the session ends.</summary>
    public WireTap Tap()
    {
        var tap = new WireTap();
        _taps.Add(tap);
        WebRequest.UseHandler(tap);
        return tap;
    }

    public void Click(Component widget) => Host.ClickWidget(widget);

    public void Dispose()
    {
        foreach (var tap in _taps)
        {
            tap.Dispose();
        }
        // Answers still on their way resume on this world's loop; let them land before the world goes.
        Host.RunUntil(() => HeadlessHost.PendingExternalWork == 0, maxVirtualSeconds: 60, maxRealSeconds: 10);
        Host.Dispose();
        GameBoot.ResetProcessState();
    }

    public static Vector2 Center(UiWidget widget) => widget.ScreenRect.Center;
}
