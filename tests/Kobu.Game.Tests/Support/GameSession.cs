namespace Kobu.Game.Tests.Support;

using System.Net.Http.Json;
using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Songs;
using Kobu.Game.Ui;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>
/// The game on the headless host against a real server: a fresh data folder, the game's assets and
/// scenes installed, and the process-wide state of the game reset so every test starts as a new launch.
/// </summary>
public sealed class GameSession : IDisposable
{
    private static readonly HttpClient Http = new();

    public GameSession(string serverUrl, HeadlessOptions? options = null)
    {
        ResetProcessState();
        ServerUrl = serverUrl;
        ServerConfig.LocalUrl = serverUrl;
        ServerConfig.Selected = ServerSource.LOCAL;
        Host = new HeadlessHost(options);
        GameBoot.Install(Host.World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string ServerUrl { get; }

    public static void ResetProcessState()
    {
        GlobalVar.Reset();
        ServerConfig.Reset();
        SongData.Reset();
        Resources.Clear();
        DownloadSong.ResetNotices();
        WebRequest.UseHandler(null);
    }

    /// <summary>Creates an account straight on the server (not through the game) and returns its name.</summary>
    public string CreatePlayer(string? name = null, string password = "correct horse")
    {
        name ??= "p_" + Guid.NewGuid().ToString("N")[..10];
        var answer = Http.PostAsJsonAsync(ServerUrl + "/api/game/account/create", new { username = name, password }).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        return name;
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

    public bool PopupShowing(string name) => PopUp.Instance?.IsShowing(name) ?? false;

    public string NoticeText() => PopUp.Instance?.singlePopupDics.TryGetValue(PopUpName.Notice, out var n) == true ? ((PopupNotice)n).Message : "";

    public void Click(Component widget) => Host.ClickWidget(widget);

    public void Dispose()
    {
        // Answers still on their way resume on this world's loop; let them land, or the next
        // session would count them as outside work for ever and wait for them on every frame.
        Host.RunUntil(() => HeadlessHost.PendingExternalWork == 0, maxVirtualSeconds: 10, maxRealSeconds: 10);
        Host.Dispose();
        ResetProcessState();
    }

    public static Vector2 Center(UiWidget widget) => widget.ScreenRect.Center;
}
