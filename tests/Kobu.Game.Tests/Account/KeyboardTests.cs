/*
 * Plays the sign-in scene and its account popup through simulated keys, then checks focus, field
 * texts, popups and the active scene. Each test builds its own GameSession against the fixture's
 * server, gets the login screen or the popup up, sends keys through session.Host and waits with
 * RunUntil for whatever needs an answer. Where a test must prove that a request was not sent, it
 * installs a ScriptedHandler before opening the screen and inspects what that recorded.
 */
namespace Kobu.Game.Tests.Account;

using Kobu.Engine.Input;
using Kobu.Game.Account;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>Signing in and creating an account from the keyboard alone; Escape for popups.</summary>
public class KeyboardTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit hands the same fixture to each test of the class, so accounts made by one test are
    /// still on the server for the next. That is why the names typed into the popup carry a random
    /// part.
    /// </summary>
    private readonly ServerFixture _server;

    public KeyboardTests(ServerFixture server) => _server = server;

    [Fact]
    public void TabGoesThroughTheWholeCardInOrderAndEnterFromThePasswordSignsIn()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "keyboard password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        var ui = UiSystem.Current;
        // Reads the focus order afresh on each call. Single throws when no stop, or more than one,
        // has the name, so a renamed or doubled widget fails here.
        UiSelectable Named(string n) => ui.FocusOrder.Single(s => s.Name == n);

        // The wallets are not there yet, so the focus passes them by.
        Assert.Equal(["UserName", "PassWord", "KeepLogin", "SignIn", "CreateAccount", "ClassicSignIn"], ui.FocusOrder.Select(s => s.Name));
        Assert.Same(login.userName, ui.Focused);
        session.Host.TypeText(name);
        session.Host.TapKey(Key.Tab);
        Assert.Same(login.passWord, ui.Focused);
        session.Host.TypeText("keyboard password");
        var seen = new List<string>();
        // PassWord is the second of six stops. Five presses visit the four after it and then wrap
        // round to UserName, which shows that the order is a ring.
        for (var i = 0; i < 5; i++)
        {
            session.Host.TapKey(Key.Tab);
            // Selected is read here because the stops include toggles and buttons; the checks on
            // Focused in this test concern the two text fields.
            seen.Add(ui.Selected!.Name);
        }
        Assert.Equal(["KeepLogin", "SignIn", "CreateAccount", "ClassicSignIn", "UserName"], seen);
        Assert.Same(login.userName, ui.Focused);
        Assert.True(ui.FocusVisible);
        // Shift stays down over both taps. From UserName the first goes back round the end to
        // ClassicSignIn, the second to CreateAccount. It is released before the arrow keys, so
        // that Up is tested on its own.
        session.Host.Input.HoldKey(Key.LeftShift);
        session.Host.TapKey(Key.Tab);
        session.Host.TapKey(Key.Tab);
        session.Host.Input.ReleaseKey(Key.LeftShift);
        Assert.Same(Named("CreateAccount"), ui.Selected);
        // CreateAccount is fifth in the order and PassWord second, so three presses of Up must end
        // in the password field.
        session.Host.TapKey(Key.Up);
        session.Host.TapKey(Key.Up);
        session.Host.TapKey(Key.Up);
        Assert.Same(login.passWord, ui.Focused);
        // The trip through the card must not have changed what was typed, since Enter now sends
        // these two values.
        Assert.Equal(name, login.userName!.Text);
        Assert.Equal("keyboard password", login.passWord!.Text);

        session.Host.TapKey(Key.Enter);

        // Waits for the menu as well as the scene index, so the test ends only when the game scene
        // is usable.
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex && session.Menu() is not null));
        Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
    }

    /// <summary>
    /// Ticks the toggle by mouse or by Tab and Space. Either way the toggle ends up selected, so
    /// the Enter that follows is pressed on it and must sign in rather than flip it back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterAfterTickingRememberMeSignsInAndIsRemembered(bool tickedByMouse)
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "keyboard password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.Host.TypeText(name);
        session.Host.TapKey(Key.Tab);
        session.Host.TypeText("keyboard password");

        if (tickedByMouse)
        {
            session.Click(login.keepLogin!);
        }
        else
        {
            session.Host.TapKey(Key.Tab);
            session.Host.TapKey(Key.Space);
        }
        Assert.True(login.keepLogin!.IsOn);
        Assert.Same(login.keepLogin, UiSystem.Current.Selected);
        session.Host.TapKey(Key.Enter);

        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex && session.Menu() is not null));
        Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
        // The fallback of 0 makes a setting that was never written fail the check too.
        Assert.Equal(1, Kobu.Engine.Hosting.Platform.Settings.GetInt(LoginKeys.SaveLogin, 0));
    }

    [Fact]
    public void EnterInTheNameMovesOnWithoutSigningIn()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        // Installed before the scene loads, so requests made while it opens would be recorded as
        // well.
        WebRequest.UseHandler(net);
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;

        session.Host.TypeText("ann");
        session.Host.TapKey(Key.Enter);
        // A few frames give a request sent by mistake the chance to show up before the list is
        // checked.
        session.Host.RunFrames(3);

        Assert.Same(login.passWord, UiSystem.Current.Focused);
        Assert.Empty(net.Requests);
    }

    [Fact]
    public void TheAccountPopupTakesTheKeyboardWhileItIsOpen()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        var popup = CreateAccountTests.Open(session);
        var login = session.Login()!;
        var name = "keys_" + Guid.NewGuid().ToString("N")[..8];

        // Nothing is clicked first: the keys reach the popup's name field only if opening the
        // popup moved the focus there.
        session.Host.TypeText(name);
        session.Host.TapKey(Key.Tab);
        session.Host.TypeText("a good password");
        session.Host.TapKey(Key.Enter);

        Assert.Equal(name, popup.userName!.Text);
        Assert.Equal("a good password", popup.passWord!.Text);
        // The login fields lie under the popup and must have received none of the keys.
        Assert.Equal("", login.userName!.Text);
        Assert.Equal("", login.passWord!.Text);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal("Create Account Success!", session.Notice()!.Message);
        // Only the sign-in address is checked, because creating the account may send requests of
        // its own. Enter in the popup must not also press the sign-in behind it.
        Assert.Empty(net.To("/" + EndPoints.loginPlayer));
    }

    [Fact]
    public void EscapeClosesTheTopmostPopupOnly()
    {
        using var session = new GameSession(_server.BaseUrl);
        var popup = CreateAccountTests.Open(session);
        // A password that gets refused puts a notice on top of the open popup, which gives Escape
        // two layers to close one at a time.
        session.TypeInto(popup.passWord!, "short");
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));

        session.Host.TapKey(Key.Escape);
        Assert.False(session.NoticeShowing());
        Assert.True(session.PopupShowing(PopUpName.CreateAccount));

        session.Host.TapKey(Key.Escape);
        Assert.False(session.PopupShowing(PopUpName.CreateAccount));

        // A success notice closes through its own close action, so the popup under it goes too.
        popup = CreateAccountTests.Open(session);
        session.TypeInto(popup.userName!, "esc_" + Guid.NewGuid().ToString("N")[..8]);
        session.TypeInto(popup.passWord!, " and longer");
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal("Create Account Success!", session.Notice()!.Message);
        session.Host.TapKey(Key.Escape);
        Assert.False(session.NoticeShowing());
        Assert.False(session.PopupShowing(PopUpName.CreateAccount));

        // With no popup left, one more Escape must leave the login screen standing.
        session.Host.TapKey(Key.Escape);
        Assert.NotNull(session.Login());
    }

    [Fact]
    public void EnterMovesOnFromTheNewNameSendsFromThePasswordAndClosesTheNoticeThatFollows()
    {
        using var session = new GameSession(_server.BaseUrl);
        var popup = CreateAccountTests.Open(session);

        // A refusal first: a warning mark, and Enter closes only the notice.
        session.Host.TypeText("enter_" + Guid.NewGuid().ToString("N")[..8]);
        session.Host.TapKey(Key.Enter);
        Assert.Same(popup.passWord, UiSystem.Current.Focused);
        session.Host.TypeText("short");
        session.Host.TapKey(Key.Enter);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.NotEqual(CreateAccountController.Success, session.Notice()!.Message);
        Assert.False(session.Notice()!.ShowsSuccess);
        session.Host.TapKey(Key.Enter);
        // The popup must still be open two frames later, so the Enter that closed the notice has
        // not acted on the popup beneath it as well.
        session.Host.RunFrames(2);
        Assert.False(session.NoticeShowing());
        Assert.True(session.PopupShowing(PopUpName.CreateAccount));

        // Then a good password: the notice carries the tick, and Enter closes it and the popup under it.
        session.TypeInto(popup.passWord!, " and longer");
        // No Tab is needed: the password field that was just typed into is the one that sends on
        // Enter.
        session.Host.TapKey(Key.Enter);
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));
        Assert.Equal(CreateAccountController.Success, session.Notice()!.Message);
        Assert.True(session.Notice()!.ShowsSuccess);
        Assert.Equal(Kobu.Game.Scenes.UiTheme.Success, session.Notice()!.badge!.Color);
        session.Host.TapKey(Key.Enter);
        session.Host.RunFrames(2);
        Assert.False(session.NoticeShowing());
        Assert.False(session.PopupShowing(PopUpName.CreateAccount));
    }
}
