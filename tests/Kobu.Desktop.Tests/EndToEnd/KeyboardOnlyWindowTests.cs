namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;
using static Kobu.Desktop.Tests.Harness.ReferenceLayout;

/// <summary>
/// A new player with a keyboard and no mouse, in the real window with real keys: creates an account
/// in its popup, signs in (remembered), picks the first song, starts it (the bot plays the run), pauses
/// it with Escape or the pause key, goes back to the menu from the pause panel's MENU and asks to quit,
/// keeping a screenshot of each screen with the focus ring on what Enter would press.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardOnlyWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";

    // The focus ring's bright colour (the desktop renderer's).
    private const string Ring = "#FFC420";

    private static readonly UiRect QuitCard = Screen.Center(new(860f, 520f));
    // The pause panel's card and its first and last buttons.
    private static readonly UiRect PauseCard = Screen.Center(new(760f, 1120f));
    private static readonly UiRect PauseContinue = PauseCard.Place(UiAnchors.Top, new(0f, 220f), new(520f, 140f));
    private static readonly UiRect PauseMenu = PauseCard.Place(UiAnchors.Bottom, new(0f, -70f), new(520f, 130f));
    private static readonly UiRect InRunPause = Screen.Place(UiAnchors.TopRight, new(-40f, 40f), new(120f, 120f));

    private static readonly UiRect QuitStay = QuitCard.Place(UiAnchors.Bottom, new(190f, -70f), new(340f, 120f));

    private static readonly ColourProbe[] Login = NewPlayer.Login;

    private static readonly ColourProbe[] Menu = NewPlayer.Menu;

    /// <summary>The ring's band just above a widget's top edge, in the middle of its width.</summary>
    private static UiRect RingAbove(UiRect widget) => new(widget.X + (widget.Width * 0.35f), widget.Y - 13f, widget.Width * 0.3f, 3f);

    private static ColourProbe RingOn(string what, UiRect widget) => new($"the focus ring on {what}", RingAbove(widget), Ring, 48);

    [Fact(Timeout = 300_000)]
    public async Task APlayerGoesFromTheSignInScreenThroughARunAndBackWithOnlyTheKeyboard()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "keys_only";
        const string password = "no-mouse-here";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu", "keyboard", "--autoplay", "--control");
        var keys = session.Xdo;
        TestContext.Current.SendDiagnosticMessage($"Keyboard screenshots: {session.Shots.KeptFolder}");

        async Task WaitAsync(string what, ColourProbe[] probes)
        {
            try
            {
                await session.WaitForAsync(what, probes);
            }
            catch (TimeoutException)
            {
                await session.KeepAsync("timeout-" + what.Replace(' ', '-'));
                throw;
            }
        }

        // The name field has the focus; Tab goes on through the password, Remember me and SIGN IN to Create account.
        await WaitAsync("the login screen", Login);
        await keys.KeyAsync("Tab", "Tab", "Tab", "Tab");
        await WaitAsync("the focus on Create account", [.. Login, RingOn("Create account", CreateAccount)]);
        await session.KeepAsync("login-focus");
        await keys.KeyAsync("Return");
        await session.WaitUntilAsync("the Create account popup", i => i.Stats(Fill(CreateButton)).IsNear(Primary, 30));
        // The popup's name field has the keyboard; Enter moves on to the password and then creates.
        await keys.TypeAsync(name);
        await keys.KeyAsync("Return");
        await keys.TypeAsync(password);
        await keys.KeyAsync("Return");
        await session.WaitUntilAsync("the account notice", i => i.Stats(Disc(NoticeBadge)).IsNear(Success, 30));
        await keys.KeyAsync("Return");
        await WaitAsync("the login screen again", Login);

        // Back up to the name field, then name, password, Remember me ticked by Space, and Enter signs in.
        await keys.KeyAsync("Up", "Up", "Up", "Up");
        await keys.TypeAsync(name);
        await keys.KeyAsync("Tab");
        await keys.TypeAsync(password);
        await keys.KeyAsync("Tab", "space", "Return");
        await session.Log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, WindowSession.Screen);
        await WaitAsync("the menu with the focus on the first song", [.. Menu, RingOn("the first song's PLAY", FirstSongPlay)]);
        Assert.Equal(1, SettingsFile.GetInt(session.Game.DataDir, LoginKeys.SaveLogin, 0));
        await session.KeepAsync("menu-focus");

        await keys.KeyAsync("Return");
        await WaitAsync("a ready TAP TO START button", [new("TAP TO START", Fill(Start), Primary)]);
        await keys.KeyAsync("Return");
        await WaitAsync("the run", [new("the run's pause button", InRunPause.Part(0.1f, 0.1f, 0.25f, 0.25f), Secondary, 40)]);
        // Escape pauses from the first moment after TAP TO START, the start delay included.
        await keys.KeyAsync("Escape");
        await WaitAsync("the pause panel", [new("CONTINUE", Fill(PauseContinue), Primary)]);
        await session.KeepAsync("paused");
        // Down past RESTART, SETTINGS and PRACTICE to MENU.
        await keys.KeyAsync("Down", "Down", "Down", "Down");
        await WaitAsync("the focus on the pause panel's MENU", [RingOn("MENU", PauseMenu)]);
        await keys.KeyAsync("Return");
        await WaitAsync("the menu after the run", Menu);

        // Escape asks to quit; the question opens with the focus on staying, and Enter stays.
        await keys.KeyAsync("Escape");
        await WaitAsync("the quit question with the focus on KEEP PLAYING", [RingOn("KEEP PLAYING", QuitStay)]);
        await session.KeepAsync("quit-focus");
        await keys.KeyAsync("Return");
        await WaitAsync("the menu after staying", Menu);

        await session.QuitAsync();
        Assert.DoesNotContain(session.Log.Lines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
