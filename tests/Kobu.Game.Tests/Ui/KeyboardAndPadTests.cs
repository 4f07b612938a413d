/*
 * Drives the game's screens, from sign-in through menu, run and end cards to popups, by tapping
 * keys and pad buttons and then checking where the UI focus lies and what state the game took.
 * Each test opens its own GameSession against the one server the class fixture holds, brings up a
 * scene, plugs in a pad where it needs one, and alternates taps with asserts. A tap shows its
 * effect only once a frame has run, so the order is tap, frame, assert. Slower steps, such as
 * loading, signing in or a card coming up, go through RunUntil, whose result is asserted because
 * it reports whether the condition was met.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The game's screens by the keyboard alone and by a simulated pad alone, through the engine's input.</summary>
public class KeyboardAndPadTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Passed to TrimSong for song 0, and also the number of notes a faultless run must have
    /// collected.
    /// </summary>
    private const int ShortSong = 6;

    /// <summary>
    /// The fixture's server and its database outlive a single test, so accounts made by one test
    /// are still there for the next.
    /// </summary>
    private readonly ServerFixture _server;

    public KeyboardAndPadTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Read afresh on each use, so a helper works on the UI system that is current at that moment
    /// and not on one kept from an earlier session.
    /// </summary>
    private static UiSystem Ui => UiSystem.Current;

    /// <summary>
    /// Used in failure messages only: parent name, own name and rectangle, since rows of a list
    /// hold widgets with the same name.
    /// </summary>
    private static string Where(UiSelectable? s) => s is null ? "nothing" : $"{s.Transform.Parent?.SceneObject.Name}/{s.Name} at {s.ScreenRect}";

    /// <summary>
    /// Taps a button and runs the one frame that lets the game see it, so the caller can assert
    /// straight after. Things that need more than a frame still have to be waited for.
    /// </summary>
    private static void Pad(GameSession session, PadButton button)
    {
        session.Host.Input.TapButton(button);
        session.Host.Frame();
    }

    /// <summary>Dashes into every note with the pad's shoulders until the run ends.</summary>
    private static bool PlayByPad(GameSession session, GameScene scene) => session.RunUntil(() =>
    {
        // Any end of the run stops the loop, a loss as well as a win, so a true result does not
        // mean the song was won; the caller checks the state itself.
        if (scene.Game.stateGame != StateGame.Playing)
        {
            return true;
        }
        // The condition runs again and again as the game advances, and doubles as the player: at
        // most one shoulder tap per check, for the first note found in the window.
        foreach (var note in scene.Map.notes)
        {
            var z = note.Transform.Position.Z;
            // The window is 0.25 deep and ends at DashAhead, so a note is answered when it has
            // just come into dash range. Notes further off wait for a later check, and nearer ones
            // are taken as already answered.
            if (z <= GameScene.DashAhead && z > GameScene.DashAhead - 0.25f)
            {
                // The side follows the note's own x: below zero is the left shoulder, zero and
                // above the right one.
                session.Host.Input.TapButton(note.Transform.Position.X < 0f ? PadButton.LeftShoulder : PadButton.RightShoulder);
                break;
            }
        }
        return false;
    }, 120);

    /// <summary>Types on the on-screen keyboard: each key focused (as the D-pad would bring it) and pressed with A.</summary>
    private static void TypeOnKeyboard(GameSession session, string text)
    {
        var keyboard = session.Popup<OnScreenKeyboard>(PopUpName.Keyboard)!;
        foreach (var c in text)
        {
            // A key is found by its caption. Single throws when no key or more than one shows the
            // character, so the text may hold only characters the keyboard shows at that moment.
            var key = keyboard.keys.Single(k => k.SceneObject.GetComponentInChildren<UiText>()!.Text == c.ToString());
            Ui.Select(key, show: true);
            Pad(session, PadButton.A);
        }
    }

    /// <summary>
    /// Walks the sign-in form from top to bottom without a keyboard or mouse: name, password,
    /// keep-login toggle, login button. The account is made beforehand, so only the sign-in itself
    /// goes through the pad.
    /// </summary>
    [Fact]
    public void APadAloneSignsInWithTheOnScreenKeyboard()
    {
        using var session = new GameSession(_server.BaseUrl);
        // A fresh name of 12 characters ("pad_" and 8 hex digits), because the server is shared
        // and the name must not collide with an earlier player's.
        var name = "pad_" + Guid.NewGuid().ToString("N")[..8];
        session.CreatePlayer(name, password: "padpass123");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.Host.Input.ConnectPad();
        session.Host.Frame();

        // A on the name field brings the keyboard; the D-pad walks its keys and A types one.
        Pad(session, PadButton.A);
        var keyboard = session.Popup<OnScreenKeyboard>(PopUpName.Keyboard)!;
        Assert.True(session.PopupShowing(PopUpName.Keyboard));
        Assert.Same(login.userName, keyboard.Target);
        // The walk below counts from this key: two rows down and one to the right must end on "s",
        // so a change to the keyboard's layout breaks the next steps.
        Assert.Equal("Key1", Ui.Selected!.Name);
        Pad(session, PadButton.DPadDown);
        Pad(session, PadButton.DPadDown);
        Pad(session, PadButton.DPadRight);
        Pad(session, PadButton.A);
        Assert.Equal("s", login.userName!.Text);
        // Removes the trial "s"; otherwise the field would hold "s" followed by the name.
        Ui.Select(keyboard.delete, show: true);
        Pad(session, PadButton.A);
        TypeOnKeyboard(session, name);
        Assert.Equal(name, login.userName.Text);
        Assert.Equal(name, keyboard.preview!.Text);
        // B closes only the keyboard and keeps what was typed; the focus returns to the field that
        // opened it, which the D-pad step to the password relies on.
        Pad(session, PadButton.B);
        Assert.False(session.PopupShowing(PopUpName.Keyboard));
        Assert.Same(login.userName, Ui.Selected);

        // The password shows masked on the keyboard; DONE closes it.
        Pad(session, PadButton.DPadDown);
        Assert.Same(login.passWord, Ui.Selected);
        Pad(session, PadButton.A);
        Assert.Same(login.passWord, keyboard.Target);
        TypeOnKeyboard(session, "padpass123");
        // Ten bullets for the ten characters of "padpass123".
        Assert.Equal(new string('•', 10), keyboard.preview!.Text);
        Ui.Select(keyboard.done, show: true);
        Pad(session, PadButton.A);
        Assert.False(session.PopupShowing(PopUpName.Keyboard));

        Pad(session, PadButton.DPadDown);
        Pad(session, PadButton.A);
        Assert.True(login.keepLogin!.IsOn);
        Pad(session, PadButton.DPadDown);
        Assert.Same(login.btn_Login, Ui.Selected);
        Pad(session, PadButton.A);
        // Signing in needs an answer from the server and a scene change, so both the scene index
        // and the presence of its menu are awaited.
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex && session.Menu() is not null));
        Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
    }

    /// <summary>
    /// Plays a trimmed song to a win with pad input only, then leaves the win card by B. It also
    /// covers the two moments when one press could be taken twice: the first press in the menu and
    /// a late dash on the card.
    /// </summary>
    [Fact]
    public void APadAlonePlaysASongFromTheMenuAndComesBackFromItsCard()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Trimmed before the scene is loaded, so the run built from song 0 has the short length.
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        session.Host.Input.ConnectPad();
        scene.WaitForLoadingPopup();
        Assert.True(session.RunUntil(() => scene.Menu.songItems.Count > 1 && scene.Menu.songItems[1].SceneObject.ActiveSelf));

        // The menu's focus starts on the first song's PLAY: the first A shows it, the next presses it.
        Assert.Same(scene.Menu.songItems[0].btnPlay, Ui.Selected);
        Pad(session, PadButton.A);
        Assert.True(Ui.FocusVisible);
        // No song chosen yet: the first press was spent on making the focus visible.
        Assert.Null(scene.Map.curSong);
        Pad(session, PadButton.A);
        scene.WaitUntilReady();

        // TAP TO START takes the first A.
        Assert.Same(scene.Start.btnStart, Ui.Selected);
        Pad(session, PadButton.A);
        Assert.True(session.RunUntil(() => scene.Game.stateGame == StateGame.Playing, 5));
        Assert.True(PlayByPad(session, scene));
        // PlayByPad only tells that the run ended; this and the count of notes tell that it ended
        // well.
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        Assert.Equal(ShortSong, scene.Runner.record.Collected);
        var card = scene.Hud.pnWin!;
        // The card can be active before the focus has moved into it, so both are awaited; a press
        // in between would go elsewhere.
        Assert.True(session.RunUntil(() => card.SceneObject.ActiveInHierarchy && ReferenceEquals(Ui.FocusScope, card.SceneObject)));
        // A dash pressed just as the card comes up does not press it.
        Pad(session, PadButton.B);
        Assert.True(card.SceneObject.ActiveInHierarchy);
        // The card's BackButton ignores B until it is armed. B is also a Dash right button, so a
        // player still dashing would otherwise close the card unread.
        Assert.True(session.RunUntil(() => card.SceneObject.GetComponent<BackButton>()!.Armed));

        // B on the card goes to the menu, where the focus is back on a song's PLAY.
        Pad(session, PadButton.B);
        var menu = GameScene.Current(session).Menu;
        Assert.True(session.RunUntil(() => menu.SceneObject.ActiveInHierarchy && !session.LoadingShowing() && menu.songItems.Count > 0));
        // Compared by reference inside Assert.True rather than with Assert.Same, so that a failure
        // names both widgets and the menu's first focus.
        Assert.True(ReferenceEquals(menu.songItems[0].btnPlay, Ui.Selected), $"{Where(Ui.Selected)} rather than {Where(menu.songItems[0].btnPlay)}, first {Where(menu.navigation?.First)}");
    }

    /// <summary>
    /// Runs once with a pad and once without. Nobody dashes, so the run is lost by itself, and it
    /// is lost twice: once to try Replay and once to try the way to the menu.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLossCardPlaysAgainOnEnterOrAAndGoesToTheMenuOnEscape(bool pad)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        session.Host.Input.ConnectPad(pad);
        scene.SetUpRun(0);
        scene.PressStart();
        var card = scene.Hud.pnLoss!;
        Assert.True(session.RunUntil(() => card.SceneObject.ActiveInHierarchy && ReferenceEquals(Ui.FocusScope, card.SceneObject)));
        // Replay must come first, since Enter or A is pressed below without moving the focus.
        Assert.Equal(["Replay", "Home", "Watch"], Ui.FocusOrder.Select(s => s.Name));
        Assert.True(session.RunUntil(() => card.SceneObject.GetComponent<BackButton>()!.Armed));

        if (pad)
        {
            Pad(session, PadButton.A);
        }
        else
        {
            session.Host.TapKey(Key.Enter);
        }
        // The current scene is looked up at each check and taken again afterwards, so the rest of
        // the test does not work on objects from before the replay.
        Assert.True(session.RunUntil(() => GameScene.Current(session).Start.SceneObject.ActiveSelf));
        scene = GameScene.Current(session);
        scene.WaitUntilReady();
        scene.PressStart();
        card = scene.Hud.pnLoss!;
        Assert.True(session.RunUntil(() => card.SceneObject.ActiveInHierarchy && ReferenceEquals(Ui.FocusScope, card.SceneObject)));
        Assert.True(session.RunUntil(() => card.SceneObject.GetComponent<BackButton>()!.Armed));

        session.Host.TapKey(Key.Escape);
        Assert.True(session.RunUntil(() => GameScene.Current(session).Menu.SceneObject.ActiveInHierarchy));
        // The Escape that left the card must not have opened the pause panel as well.
        Assert.False(GameScene.Current(session).Shown(GameScene.Current(session).Pause));
    }

    /// <summary>
    /// The D-pad both moves the focus and dashes, so while the game is paused its presses must
    /// reach the panel only.
    /// </summary>
    [Fact]
    public void StartPausesTheDPadMovesThePausePanelWithoutDashingAndBPlaysOn()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        session.Host.Input.ConnectPad();
        scene.SetUpRun(0);
        scene.PressStart();
        var clock = session.World.Time;

        Pad(session, PadButton.Start);
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(scene.Shown(scene.Pause));
        // Remembered before the D-pad is used; the runner must stand at exactly this x afterwards.
        var x = scene.Body.Transform.Position.X;
        Pad(session, PadButton.DPadDown);
        Pad(session, PadButton.DPadDown);
        Pad(session, PadButton.DPadLeft);
        Assert.Equal("Restart", Ui.Selected!.Name);
        // A dash press sets this flag, as the rebinding test shows, so false means that D-pad left
        // was not taken as a dash.
        Assert.False(scene.Runner.isCanAttack);
        Assert.Equal(x, scene.Body.Transform.Position.X);

        Pad(session, PadButton.B);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(scene.Shown(scene.Pause));
        // Start works both ways: the first press pauses again, the second goes on.
        Pad(session, PadButton.Start);
        Assert.True(scene.Shown(scene.Pause));
        Pad(session, PadButton.Start);
        Assert.False(scene.Shown(scene.Pause));
    }

    /// <summary>
    /// A change of the pad in either direction pauses. With true the run starts with a pad that is
    /// then pulled out; with false it starts without one and a pad is plugged in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APadPulledOutOrPluggedInDuringARunPausesIt(bool pulledOut)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        session.Host.Input.ConnectPad(pulledOut);
        scene.SetUpRun(0);
        scene.PressStart();
        session.Host.RunFor(0.3);
        // Shows that the run was going before the change, so the pause below can only come from
        // the pad.
        Assert.Equal(1f, session.World.Time.TimeScale);

        session.Host.Input.ConnectPad(!pulledOut);
        session.Host.Frame();

        Assert.Equal(0f, session.World.Time.TimeScale);
        Assert.True(scene.Shown(scene.Pause));
        Assert.True(scene.Game.audioSong!.IsPaused);
        // Plugged back while paused: the run stays paused until the player goes on.
        session.Host.Input.ConnectPad(pulledOut);
        // Half a second with the pad back in its first state: were the change to end the pause,
        // the panel would be gone by now.
        session.Host.RunFor(0.5);
        Assert.True(scene.Shown(scene.Pause));
    }

    /// <summary>
    /// Follows one action's buttons through adding, refusal and removal, then checks in the run
    /// that the new list is what counts. Each capture takes a single button, which is why A is
    /// pressed again before every one.
    /// </summary>
    [Fact]
    public void APadButtonIsReboundInSettingsByThePadRefusedWhenAnotherActionHasItAndUsedInTheRun()
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        session.Host.Input.ConnectPad();
        var settings = PopUp.Instance!.ShowPopUp<SettingsPanel>(PopUpName.Settings);
        session.Host.Frame();
        Assert.Same(settings.SceneObject, Ui.FocusScope);
        Assert.Equal("LB LT D-Left X", settings.padLeft!.SceneObject.GetComponentInChildren<UiText>()!.Text);

        // Y joins Dash left; B is Dash right's and is refused without closing the panel; X comes off.
        Ui.Select(settings.padLeft, show: true);
        // A on the row starts the capture; the next pad button is then taken as a binding and not
        // as a UI command.
        Pad(session, PadButton.A);
        Assert.Equal(KeyAction.Left, settings.CapturingPad);
        Pad(session, PadButton.Y);
        Pad(session, PadButton.A);
        // Outside a capture B would close the panel; here it is offered to Dash left and refused,
        // because Dash right has it.
        Pad(session, PadButton.B);
        Assert.True(session.PopupShowing(PopUpName.Settings));
        Assert.Equal("B is already bound to Right.", settings.keyNote!.Text);
        Pad(session, PadButton.A);
        // X is already bound to this action, so capturing it takes it off instead of adding it.
        Pad(session, PadButton.X);
        Assert.Null(settings.CapturingPad);
        Assert.Same(settings.padLeft, Ui.Selected);
        // New buttons go to the end: LB LT D-Left X becomes LB LT D-Left X Y, and without X it is
        // LB LT D-Left Y.
        Assert.Equal([PadButton.LeftShoulder, PadButton.LeftTrigger, PadButton.DPadLeft, PadButton.Y], PlayerSettings.PadButtonsFor(KeyAction.Left));
        Assert.Equal("LB LT D-Left Y", settings.padLeft.SceneObject.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal([PadButton.RightShoulder, PadButton.RightTrigger, PadButton.DPadRight, PadButton.B], PlayerSettings.PadButtonsFor(KeyAction.Right));

        // The last button of an action stays, and Escape leaves the capture without closing the panel.
        Ui.Select(settings.padPause, show: true);
        Pad(session, PadButton.A);
        Pad(session, PadButton.Start);
        // Start is the only button of Pause, so capturing it does not remove it; the action would
        // otherwise be left without one.
        Assert.Equal([PadButton.Start], PlayerSettings.PadButtonsFor(KeyAction.Pause));
        Pad(session, PadButton.A);
        session.Host.TapKey(Key.Escape);
        Assert.True(session.PopupShowing(PopUpName.Settings));
        Assert.Null(settings.CapturingPad);

        Pad(session, PadButton.B);
        Assert.False(session.PopupShowing(PopUpName.Settings));
        // The menu is hidden so that the next presses reach the runner: X, now unbound, must do
        // nothing, and Y must dash.
        scene.Hud.panelMenu!.Hide();
        Pad(session, PadButton.X);
        Assert.False(scene.Runner.isCanAttack);
        Pad(session, PadButton.Y);
        Assert.True(scene.Runner.isCanAttack);
        session.Host.RunFor(0.09);
        // The flag shows only that the press was accepted; the position shows that it dashed to
        // the left.
        Assert.True(scene.Body.Transform.Position.X < -1f);
    }

    /// <summary>
    /// Goes down the song list and back up, then through two layers that take the focus, the import
    /// panel and the quit question. Each Escape or B must close just the topmost one.
    /// </summary>
    [Fact]
    public void TheMenuListScrollsToFollowTheFocusAndEscapeOrBAskToQuitInAPopupThatHoldsTheFocus()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        var rows = scene.Menu.songItems.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.True(rows.Count > 3, "the catalogue has too few songs to scroll");
        var list = rows[0].Transform.Parent!.SceneObject.GetComponent<UiScrollList>()!;

        // The first Down only makes the focus visible on row 0, so each Down in the loop moves to
        // exactly rows[i].
        session.Host.TapKey(Key.Down);
        for (var i = 1; i < rows.Count; i++)
        {
            session.Host.TapKey(Key.Down);
            Assert.True(ReferenceEquals(rows[i].btnPlay, Ui.Selected), $"{Where(Ui.Selected)} rather than {Where(rows[i].btnPlay)}");
            var rect = rows[i].btnPlay!.ScreenRect;
            // The focused row must lie wholly inside the list's view, with half a unit allowed for
            // rounding.
            Assert.True(rect.Top >= list.ViewportRect.Top - 0.5f && rect.Bottom <= list.ViewportRect.Bottom + 0.5f, $"row {i} at {rect} is outside the list's view {list.ViewportRect}");
        }
        Assert.True(list.ScrollOffset > 0f);
        // More presses than needed to reach the first row: with 5 rows these are 7, 4 to get to
        // row 0 and 3 to go above it.
        for (var i = 0; i < rows.Count + 2; i++)
        {
            session.Host.TapKey(Key.Up);
        }
        // Above the list: the buttons at the top of the menu.
        Assert.Contains(Ui.Selected!.Name, new[] { "Showroom", "LeaderBoard", "LogOut", "Settings", "Shop", "Quit" });
        Assert.Equal(0f, list.ScrollOffset);

        // "+ Add a song" by Enter: its panel holds the focus, typing goes into its path, Escape closes it.
        var add = scene.Menu.btnAddSong!;
        Ui.Select(add, show: true);
        session.Host.TapKey(Key.Enter);
        var import = scene.Menu.importPanel!;
        Assert.True(import.SceneObject.ActiveInHierarchy);
        // The panel is active at once, but the focus scope is checked only after another frame.
        session.Host.Frame();
        Assert.Same(import.SceneObject, Ui.FocusScope);
        Assert.Equal("Path", Ui.Selected!.Name);
        session.Host.TypeText("song.mp3");
        Assert.Equal("song.mp3", ((UiInputField)Ui.Selected).Text);
        session.Host.TapKey(Key.Tab);
        Assert.True(Ui.Selected!.Transform.IsChildOf(import.Transform));
        session.Host.TapKey(Key.Escape);
        Assert.False(import.SceneObject.ActiveInHierarchy);
        // One Escape closes one layer: it must not go on to the menu and raise the quit question
        // too.
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));
        Assert.Same(add, Ui.Selected);
        session.Host.RunFrames(2);

        session.Host.TapKey(Key.Escape);
        Assert.True(session.PopupShowing(PopUpName.QuitConfirm));
        Assert.Equal("Stay", Ui.Selected!.Name);
        session.Host.TapKey(Key.Tab);
        session.Host.TapKey(Key.Tab);
        // Two Tabs end where they began, so the focus goes round inside the popup and does not
        // slip to the menu under it.
        Assert.Equal("Stay", Ui.Selected!.Name);
        session.Host.Input.ConnectPad();
        Pad(session, PadButton.B);
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));
        // B means Stay: the popup closes without asking the window to close.
        Assert.False(((Kobu.Engine.Hosting.HeadlessWindow)Kobu.Engine.Hosting.Platform.Window).CloseRequested);
    }

    [Fact]
    public void TheShopOpensAndClosesByTheKeyboardAndItsFocusStaysInside()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        // The shop is hidden until it is opened, so inactive objects have to be searched too.
        var shop = session.World.FindObjectOfType<PanelShop>(includeInactive: true)!;
        var open = session.World.FindObjectsOfType<UiButton>().Single(b => b.Name == "Shop");

        Ui.Select(open, show: true);
        session.Host.TapKey(Key.Enter);
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        session.Host.Frame();
        Assert.Same(shop.SceneObject, Ui.FocusScope);
        var inside = Ui.FocusOrder;
        Assert.Contains(inside, s => s.Name == "Close");
        Assert.Contains(inside, s => s.Name == "Buy" || s.Name == "Select");
        // One Tab more than there are widgets, so the step from the last back to the first is
        // covered as well.
        for (var i = 0; i < inside.Count + 1; i++)
        {
            session.Host.TapKey(Key.Tab);
            Assert.True(Ui.Selected!.SceneObject.Transform.IsChildOf(shop.Transform));
        }

        session.Host.TapKey(Key.Escape);
        Assert.False(shop.SceneObject.ActiveInHierarchy);
        Assert.True(scene.Menu.SceneObject.ActiveInHierarchy);
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));
        // Closing gives the focus back to the button that opened the shop.
        Assert.Same(open, Ui.Selected);
    }

    /// <summary>
    /// A name added here also needs its own arm in the switch of the test below; without one it
    /// falls to the last arm and is shown as a PopupConfirm.
    /// </summary>
    public static TheoryData<string> Popups() => [PopUpName.CreateAccount, PopUpName.Leaderboard, PopUpName.Notice, PopUpName.Settings, PopUpName.Calibration, PopUpName.QuitConfirm, PopUpName.Confirm];

    [Theory]
    [MemberData(nameof(Popups))]
    public void EveryPopupHoldsTheFocusAmongItsOwnWidgetsAndBClosesIt(string name)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        session.Host.Input.ConnectPad();
        var popups = PopUp.Instance!;
        // Each popup has its own controller type; the common base type is enough for what follows,
        // which needs only its object and transform.
        Kobu.Engine.Scenes.Behaviour popup = name switch
        {
            PopUpName.CreateAccount => popups.ShowPopUp<Kobu.Game.Account.CreateAccountController>(name),
            PopUpName.Leaderboard => popups.ShowPopUp<Kobu.Game.Leaderboard.LeaderBoardController>(name),
            PopUpName.Notice => popups.ShowPopUp<PopupNotice>(name),
            PopUpName.Settings => popups.ShowPopUp<SettingsPanel>(name),
            PopUpName.Calibration => popups.ShowPopUp<CalibrationPanel>(name),
            PopUpName.QuitConfirm => popups.ShowPopUp<QuitConfirm>(name),
            _ => popups.ShowPopUp<PopupConfirm>(name),
        };
        // These two get their text from the caller, so they are filled in here as the game would
        // do it; the action of the confirm popup does nothing, as only focus and closing are
        // checked.
        if (popup is PopupNotice notice)
        {
            notice.SetupText("A notice.", null);
        }
        else if (popup is PopupConfirm confirm)
        {
            confirm.Ask("Remove it?", "REMOVE", () => { });
        }
        // A popup may still be loading when it opens, so the loading display must be gone and the
        // focus inside before anything is pressed.
        Assert.True(session.RunUntil(() => !session.LoadingShowing() && ReferenceEquals(Ui.FocusScope, popup.SceneObject)), $"the focus never went to {name}");

        var order = Ui.FocusOrder;
        Assert.NotEmpty(order);
        // One round more than there are widgets, each with a D-pad step (down on even rounds,
        // right on odd) and a Tab. With 3 widgets that is 4 rounds and 8 moves, enough for Tab
        // alone to pass the end of the order.
        for (var i = 0; i <= order.Count; i++)
        {
            Pad(session, i % 2 == 0 ? PadButton.DPadDown : PadButton.DPadRight);
            session.Host.TapKey(Key.Tab);
            Assert.True(Ui.Selected!.Transform.IsChildOf(popup.Transform), $"{Ui.Selected.Name} lies outside {name}");
        }

        Pad(session, PadButton.B);
        Assert.False(popup.SceneObject.ActiveInHierarchy, $"{name} stayed open");
        // B must close the popup only and leave the menu beneath it showing.
        Assert.True(scene.Menu.SceneObject.ActiveInHierarchy);
    }
}
