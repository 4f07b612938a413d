/*
 * Drives the developer components DevKeys and ConnectivityCheck inside a signed-in game scene and
 * judges them by popup state, sent requests and log lines. SignedInGameScene comes first, because
 * the components are added to the world it has set up; Release then plays one key stroke over two
 * frames. The wallet test first lets the fixture's server answer and then swaps in a scripted
 * handler for the same path. The query builder is checked on its own, without a session.
 */
namespace Kobu.Game.Tests.Dev;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Dev;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

public class DevScriptsTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Starts with a slash because the tap and the scripted handler match the path of a sent
    /// request, while EndPoints.PrepareLogin returns a relative address without one.
    /// </summary>
    private const string PreparePath = "/api/public/game/prepare_login";

    private readonly ServerFixture _server;

    public DevScriptsTests(ServerFixture server) => _server = server;

    /// <summary>
    /// The player must be signed in before the scene loads, and the session settles before it is
    /// handed over. The caller disposes it.
    /// </summary>
    private static GameSession SignedInGameScene(string url)
    {
        var session = new GameSession(url);
        session.NewSignedInPlayer();
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        return session;
    }

    /// <summary>
    /// Each change of key state gets a frame of its own, so that a component polling once a frame
    /// sees the key down and then released.
    /// </summary>
    private static void Release(GameSession session, Key key)
    {
        session.Host.Input.HoldKey(key);
        session.Host.Frame();
        session.Host.Input.ReleaseKey(key);
        session.Host.Frame();
    }

    [Fact]
    public void ReleasedSpaceOpensTheAccountPopupAndReleasedCOrXClosesIt()
    {
        using var session = SignedInGameScene(_server.BaseUrl);
        new SceneObject("Dev").AddComponent<DevKeys>();
        session.Host.Frame();

        session.Host.Input.HoldKey(Key.Space);
        session.Host.Frame();
        Assert.False(session.PopupShowing(PopUpName.CreateAccount), "the popup opens when Space is released, not pressed");
        session.Host.Input.ReleaseKey(Key.Space);
        session.Host.Frame();
        Assert.True(session.PopupShowing(PopUpName.CreateAccount));

        Release(session, Key.C);
        Assert.False(session.PopupShowing(PopUpName.CreateAccount));
        // C has already closed the popup, so it is opened again to give X something to close.
        Release(session, Key.Space);
        Release(session, Key.X);
        Assert.False(session.PopupShowing(PopUpName.CreateAccount));
    }

    [Fact]
    public void ReleasedAAsksPrepareLoginForTheTestWalletAndLogsTheFailureOrTheData()
    {
        using var session = SignedInGameScene(_server.BaseUrl);
        new SceneObject("Dev").AddComponent<DevKeys>();
        // The tap has to be in place before the key stroke, or the request would go unrecorded.
        var tap = session.Tap();

        // The reference server has no wallet sign-in: its 404 is logged as the failure.
        Release(session, Key.A);
        Assert.True(session.RunUntil(() => session.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith(DevKeys.FailurePrefix, StringComparison.Ordinal))));
        // The failure is logged only after the request has gone out, so the tap holds it by now.
        var sent = tap.LastTo(PreparePath);
        Assert.Equal(("GET", "?address=" + DevKeys.TestWallet), (sent.Method, sent.Uri.Query));
        using var net = new ScriptedHandler().On("GET", PreparePath, 200, "{\"data\":{\"nonce\":\"sign me\"}}");
        WebRequest.UseHandler(net);
        Release(session, Key.A);
        Assert.True(session.RunUntil(() => session.Log.Entries.Any(e => e.Message.StartsWith(DevKeys.DataPrefix, StringComparison.Ordinal))));
        // Only the value inside "data" is logged, not the envelope around it.
        Assert.Contains(session.Log.Entries, e => e.Message == DevKeys.DataPrefix + "{\"nonce\":\"sign me\"}");
    }

    [Fact]
    public void ThePrepareLoginAddressIsEscapedIntoTheQuery()
    {
        Assert.Equal("api/public/game/prepare_login?address=" + DevKeys.TestWallet, Kobu.Game.Net.EndPoints.PrepareLogin(DevKeys.TestWallet));
        // The & turns into %26 and the = into %3D, so the whole text stays one address value
        // instead of adding a second parameter.
        Assert.Equal("api/public/game/prepare_login?address=0x1%26admin%3D1", Kobu.Game.Net.EndPoints.PrepareLogin("0x1&admin=1"));
    }

    [Fact]
    public void TheConnectivityCheckLogsThatBothRequestPathsRaisedAnErrorForTheMissingAddress()
    {
        using var session = SignedInGameScene(_server.BaseUrl);
        new SceneObject("Check").AddComponent<ConnectivityCheck>(c => c.serverUrl = _server.BaseUrl);

        Assert.True(session.RunUntil(() => session.Log.Entries.Count(e => e.Message.StartsWith("Connectivity check", StringComparison.Ordinal)) == 2));
        var lines = session.Log.Entries.Where(e => e.Message.StartsWith("Connectivity check", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The two lines may arrive in either order, so each is looked up by its prefix and not by
        // position.
        Assert.Contains(lines, l => l.StartsWith(ConnectivityCheck.WebRequestLine + "an error was raised (", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(ConnectivityCheck.DispatcherLine + "an error was raised (", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
    }
}
