/*
 * Drives the game through its screens in the pseudo-language and lets a TextWalk look at the texts
 * drawn at each stop. A test opens a session, signs in where the screens need it, brings up a
 * screen, calls Check with a name for it, and moves on. Check gathers faults without throwing, so
 * Pass has to be called at the end or nothing found would fail the test. Player data that no table
 * holds must be allowed before the check that meets it.
 */
namespace Kobu.Game.Tests.Languages;

using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Record;
using Kobu.Game.Leaderboard;
using Kobu.Game.Menu;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// Every screen, popup, notice and card in the pseudo-language: a text drawn without its markers was
/// written in the code (or put together from pieces) instead of coming from the tables.
/// </summary>
public sealed class PseudoLanguageWalkTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Serves both as the length the song is trimmed to and as the count of notes let pass, indexes
    /// 0 to 11, in the run that must be lost.
    /// </summary>
    private const int ShortSong = 12;

    private GameSession Session() => GameSession.WithShortMusic(server.BaseUrl, s => s with { Language = PseudoLanguage.Code });

    /// <summary>
    /// The faults are joined into one message, so a single run reports the untranslated texts of
    /// all the screens walked.
    /// </summary>
    private static void Pass(TextWalk walk) => Assert.True(walk.Faults.Count == 0, string.Join(Environment.NewLine, walk.Faults));

    [Fact]
    public void TheSignInScreensTheirNoticesAndTheAccountPopup()
    {
        using var session = Session();
        var walk = new TextWalk(session);
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        session.Settle();
        walk.Check("sign-in");

        var login = session.Login()!;
        // The account exists on the server, so the wrong password is what makes the sign-in fail.
        // The name is allowed as data because it may be drawn outside the input field, whose own
        // text the walk skips.
        var name = session.CreatePlayer();
        walk.AllowData(name);
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "not the password");
        session.Click(login.btn_Login!);
        // The refusal comes back from the server some frames after the click, so the check waits
        // for the inline notice.
        Assert.True(session.RunUntil(() => login.InlineNotice() is not null));
        walk.Check("sign-in, wrong password");

        PopUp.Instance!.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount, false);
        session.Host.RunFrames(2);
        walk.Check("create account");

        session.LoadScene(OlderLoginSceneBuilder.BuildIndex);
        session.Settle();
        walk.Check("classic sign-in");

        Pass(walk);
    }

    [Fact]
    public void TheMenuAndEveryPopupItOpens()
    {
        using var session = Session();
        WalkSignedIn(session, out var walk, out var scene);
        walk.Check("menu");

        session.Click(scene.Menu.btnSettings!);
        walk.Check("settings");
        session.Click(session.Popup<SettingsPanel>(PopUpName.Settings)!.bindLeft!);
        walk.Check("settings, a key being bound");
        // Escape here ends the key binding and leaves the panel open: the next step still finds
        // its calibrate button.
        session.Host.TapKey(Key.Escape);
        walk.Check("settings, the binding kept");
        session.Click(session.Popup<SettingsPanel>(PopUpName.Settings)!.calibrate!);
        walk.Check("calibration");
        // Popups are closed between stops, because a check looks at all active texts and would
        // report leftovers under the next screen's name.
        PopUp.Instance!.CloseAllPopUp();

        session.Click(scene.Menu.btnLeaderBoard!);
        // The scores come from the server. Checking sooner would see the wait popup in place of
        // the filled page.
        session.UntilLoadingGone();
        walk.Check("scores, top");
        var pages = session.World.FindObjectOfType<ScoreboardPages>()!;
        session.Click(pages.btnSong!);
        session.UntilLoadingGone();
        walk.Check("scores, this song");
        session.Click(pages.btnClassic!);
        session.UntilLoadingGone();
        walk.Check("scores, classic");
        PopUp.Instance!.CloseAllPopUp();

        session.Click(Widgets.Find<UiButton>(session.World, "PanelMenu/Shop"));
        walk.Check("shop");
        session.Click(Widgets.Find<UiButton>(session.World, "PanelShop/Card/Close"));

        session.Click(scene.Menu.btnAddSong!);
        walk.Check("add a song");
        session.Click(scene.Menu.importPanel!.btnAdd!);
        walk.Check("add a song, no path");
        PopUp.Instance!.CloseAllPopUp();
        session.Click(scene.Menu.importPanel.btnCancel!);

        // The shared popups as the game shows them: the wait, a notice, a question.
        var popups = PopUp.Instance!;
        popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading, false);
        walk.Check("please wait");
        popups.CloseAllPopUp();
        popups.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(GameController.NoSongsNotice, null);
        walk.Check("notice");
        popups.CloseAllPopUp();
        // The song title needs no AllowData here: it is filled into a marked template, so the
        // drawn text still has the markers at both ends.
        popups.ShowPopUp<PopupConfirm>(PopUpName.Confirm, false).Ask(Texts.Format("menu.removeQuestion", ("title", "Sunrise Sprint")), Texts.Get("menu.remove"), () => { });
        walk.Check("a question");
        popups.CloseAllPopUp();

        // With no popup left open, Escape on the menu asks whether to quit.
        session.Host.TapKey(Key.Escape);
        Assert.True(session.PopupShowing(PopUpName.QuitConfirm));
        walk.Check("quit?");

        Pass(walk);
    }

    [Fact]
    public void TheRunItsPanelsAndBothResultCards()
    {
        using var session = Session();
        // The song is trimmed before the scene loads, so that both runs below play the short
        // version.
        GameScene.TrimSong(0, ShortSong);
        WalkSignedIn(session, out var walk, out var scene);
        scene.PickSong(0);
        walk.Check("loading");
        scene.WaitUntilReady();
        walk.Check("start");

        scene.PressStart();
        session.Host.RunFor(1);
        session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
        walk.Check("pause");
        session.Click(GameScene.Button(scene.Pause, "Continue"));
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        // The result is sent to the server after the win. Waiting for that and two more frames
        // checks the card in the state it settles in.
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted));
        session.Host.RunFrames(2);
        walk.Check("win card");

        session.Click(GameScene.Button(scene.Hud.pnWin!, "Replay"));
        session.Host.Frame();
        // Replay loads the scene again, so its wrapper is fetched anew; the old one refers to
        // objects of the finished run.
        var again = GameScene.Current(session);
        again.WaitUntilReady();
        again.PressStart();
        // Letting all twelve notes pass is what turns this run into a loss.
        Assert.True(again.PlayToTheEnd(letPass: Enumerable.Range(0, ShortSong).ToHashSet()));
        Assert.Equal(StateGame.Loss, again.Game.stateGame);
        walk.Check("loss card");

        Pass(walk);
    }

    [Fact]
    public void TheGuidedFirstRunAndItsCard()
    {
        // This session is built by hand because Session() does not turn on the guided first run.
        using var session = GameSession.WithShortMusic(server.BaseUrl, s => s with { Language = PseudoLanguage.Code, GuidedFirstRun = true });
        WalkSignedIn(session, out var walk, out var scene);
        scene.SetUpRun(0);
        Assert.True(scene.Game.IsGuided);
        walk.Check("guided run, its hints");
        scene.PressStart();
        // Any state other than Playing ends the wait, since the card is wanted whatever the
        // outcome. The limit is 90 seconds of game time, not of real time.
        Assert.True(session.RunUntil(() => scene.Game.stateGame != StateGame.Playing, virtualSeconds: 90));
        session.Host.Frame();
        walk.Check("guided run, its card");

        Pass(walk);
    }

    [Fact]
    public void APracticeItsSetUpAndItsRun()
    {
        using var session = Session();
        GameScene.TrimSong(0, ShortSong);
        WalkSignedIn(session, out var walk, out var scene);
        session.Click(scene.Menu.songItems[0].btnPractice!);
        Assert.True(session.PopupShowing(PopUpName.Practice));
        walk.Check("practice set-up");
        var panel = (Kobu.Game.Gameplay.Practice.PracticePanel)PopUp.Instance!.singlePopupDics[PopUpName.Practice];
        session.Click(panel.btnStart!);
        // Start leads to a new scene. Both conditions are needed: a controller that has a
        // practice, and a UI whose start panel already exists.
        Assert.True(session.RunUntil(() => GameController.Instance is { practice: not null } && UICOntroller.Instance?.panelStart is not null));
        var practice = GameScene.Current(session);
        practice.WaitUntilReady();
        practice.PressStart();
        session.Host.RunFor(1);
        walk.Check("practice run");

        Pass(walk);
    }

    [Fact]
    public void TheShowroomAndTheRecorder()
    {
        using var session = Session();
        session.NewSignedInPlayer();
        var walk = new TextWalk(session);
        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        session.Settle();
        walk.Check("showroom");

        // The recorder's setup is installed before its scene is loaded, as the scene has to find
        // it there. The setup takes song 0 and an action that does nothing.
        GameBoot.InstallRecorder(session.World, session.Startup, new RecordSetup(0, () => { }));
        session.LoadScene(RecordSceneBuilder.BuildIndex);
        var recorder = session.World.FindObjectOfType<RecordController>()!;
        walk.Check("recorder, loading");
        // The start button becomes usable when the music has loaded, so the walk sees the recorder
        // once while loading and once ready.
        Assert.True(session.RunUntil(() => recorder.btnStart!.Interactable), "the music never arrived");
        walk.Check("recorder");
        session.Host.TapKey(Key.Enter);
        session.Host.TapKey(Key.Space);
        session.Host.TapKey(Key.Escape);
        walk.Check("recorder, unsaved taps");

        Pass(walk);
    }

    /// <summary>
    /// Common start of the signed-in walks. The player's name is allowed as soon as it is known,
    /// before the menu that may draw it is loaded and checked.
    /// </summary>
    private static void WalkSignedIn(GameSession session, out TextWalk walk, out GameScene scene)
    {
        walk = new TextWalk(session);
        walk.AllowData(session.NewSignedInPlayer());
        scene = GameScene.Load(session);
        session.Settle();
    }
}
