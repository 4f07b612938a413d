/*
 * Walks one player through the game's screens in a single session and has TextOverlap examine the
 * text on each of them. Windows supplies window size, UI scale and language, and these are set
 * before the first scene loads. Every stop follows the same pattern: bring up a screen, let it run
 * some frames or settle where it needs to, then call Look. Faults are gathered in one list and
 * asserted at the end, so a single run reports all screens. The order matters, because later stops
 * use the account, song data and win score left by earlier ones.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// Every screen and popup, walked with long titles, names and numbers at a phone's size and a wide
/// window, at the designed UI scale and the largest: no text leaves its box or the screen, or lies
/// over another text, a button or an icon. Text is measured with the window's own fonts.
/// </summary>
public class TextFitsTests : IClassFixture<ServerFixture>
{
    private const string LongTitle = "The Extraordinarily Long Midsummer Night Overture for Strings and Brass";
    private const string LongAuthor = "Wolfgang Amadeus Maximilian von Wolfeschlegelsteinhausen";
    // As long as a name may be, in the widest letter.
    private static string LongName() => "WWWWWWWWWWWWWWWWWW" + Guid.NewGuid().ToString("N")[..6];
    private const string LongNotice = "The server did not answer in time. Check that the game server is running, then try again; nothing you did was lost.";
    /// <summary>
    /// Passed to TrimSong, and also the size of the index set given to the losing run, so the two
    /// stay in step.
    /// </summary>
    private const int ShortSong = 6;

    private readonly ServerFixture _server;

    public TextFitsTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Window width and height in pixels, UI scale in percent, and language code.
    /// </summary>
    public static TheoryData<int, int, int, string> Windows() => new()
    {
        { 540, 960, 100, "en" },
        { 1280, 720, 100, "en" },
        { 540, 960, 150, "en" },
        { 1280, 720, 150, "en" },
        // Every text 40 % longer, and German's long words, at the sizes where room is shortest.
        { 540, 960, 150, "qps" },
        { 1280, 720, 150, "de" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTextLeavesItsBoxOrLiesOverAnotherElementOnAnyScreen(int width, int height, int uiScale, string language)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl, startup: s => s with { Language = language });
        session.Host.Input.ScreenWidth = width;
        session.Host.Input.ScreenHeight = height;
        // A static setting, so each case sets its own value instead of inheriting the previous
        // one.
        AccessibilitySettings.UiScalePercent = uiScale;
        var check = new TextOverlap();
        var faults = new List<string>();
        void Look(string screen) => faults.AddRange(check.Faults(session.World, screen));

        session.LoadScene(LoginSceneBuilder.BuildIndex);
        // Without this check, a language that failed to load would let the case pass on another
        // language's texts.
        Assert.Equal(language, Kobu.Game.Content.Texts.Language);
        var login = session.Login()!;
        // The random ending makes the name differ between cases, which share one server. The
        // sign-in below has to fail because nobody has registered it yet.
        var player = LongName();
        session.TypeInto(login.userName!, player);
        Look("sign-in");
        // No such player yet: the sign-in fails and says so in the card.
        session.TypeInto(login.passWord!, "wrong password");
        session.Click(login.btn_Login!);
        Assert.True(session.RunUntil(() => login.InlineNotice() is { Length: > 0 }), "the failed sign-in showed no notice");
        Look("sign-in notice");
        PopUp.Instance!.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount, false);
        session.Host.RunFrames(2);
        Look("account creation");

        // The account is made only now, after the failed sign-in has been looked at.
        session.CreatePlayer(player);
        session.SignIn(player);
        // Trimmed before the scene loads, to keep the two full runs below short.
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        session.Settle();
        // Confirms that the percentage reached the layout: 150 must arrive as 1.5, and 100 as 1.
        Assert.Equal(uiScale / 100f, session.World.GetSystem<UiSystem>()!.Scale);
        var songs = SongData.Instance.songInfos;
        // Overwrites the loaded songs in place. The menu has already built its rows, so LoadData
        // is called afterwards to bring the long texts into them.
        for (var i = 0; i < songs.Count; i++)
        {
            songs[i].songName = LongTitle;
            songs[i].author = LongAuthor;
        }
        var menu = scene.Menu;
        menu.LoadData();
        // Ten digits, to strain the box of the diamond counter.
        menu.UpdateDiamond(1234567890);
        session.Host.RunFrames(2);
        Look("menu");

        // Opened in this order without closing in between, so popups pile up until CloseAllPopUp.
        // Accessibility must follow settings, because it is opened by a button on that popup.
        foreach (var (name, open) in new (string, Action)[]
        {
            ("settings", () => PopUp.Instance!.ShowPopUp<SettingsPanel>(PopUpName.Settings, false)),
            ("accessibility", () => session.Click(session.Popup<SettingsPanel>(PopUpName.Settings)!.accessibility!)),
            ("calibration", () => PopUp.Instance!.ShowPopUp<CalibrationPanel>(PopUpName.Calibration, false)),
            ("quit confirmation", () => PopUp.Instance!.ShowPopUp<QuitConfirm>(PopUpName.QuitConfirm, false)),
            ("confirmation", () => PopUp.Instance!.ShowPopUp<PopupConfirm>(PopUpName.Confirm, false).Ask($"Remove \"{LongTitle}\" from your songs?", "REMOVE", static () => { })),
            ("notice", () => PopUp.Instance!.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(LongNotice, null)),
        })
        {
            open();
            session.Host.RunFrames(2);
            Look(name);
        }
        PopUp.Instance!.CloseAllPopUp();
        session.Host.RunFrames(2);

        session.Click(Widgets.Find<UiButton>(session.World, "PanelMenu/Shop"));
        session.Host.RunFrames(2);
        Look("shop");
        // The shop and the import panel are hidden directly, as they are not opened through the
        // popup manager and would otherwise still cover the menu at the next stop.
        session.World.FindObjectsOfType<PanelShop>(includeInactive: true).Single().SceneObject.SetActive(false);
        session.Click(menu.btnAddSong!);
        session.Host.RunFrames(2);
        Look("add a song");
        menu.importPanel!.SceneObject.SetActive(false);
        session.Host.RunFrames(2);

        // Prepares the run without starting it, so the start screen can be examined before
        // PressStart.
        scene.SetUpRun(0);
        Look("start of a run");
        scene.PressStart();
        // A nine-digit score is forced onto the display, since a song this short would hardly earn
        // one.
        scene.Hud.SetScore(987654321);
        session.Host.RunFrames(2);
        Look("run");
        session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
        session.Host.RunFrames(2);
        Look("pause");
        // The run has to be resumed first, or it could not be played to its end.
        session.Click(GameScene.Button(scene.Pause, "Continue"));
        Assert.True(scene.PlayToTheEnd());
        // The card is examined after thirty frames instead of as soon as the run ends.
        session.Host.RunFrames(30);
        Look("win card");

        // Loads the game scene afresh, so the second run does not start from the win card.
        scene = GameScene.Load(session);
        session.Settle();
        scene.SetUpRun(0);
        scene.PressStart();
        // The set holds the indexes 0 to 5. The run above, played without a set, ended on the win
        // card; this one ends on the loss card.
        Assert.True(scene.PlayToTheEnd(Enumerable.Range(0, ShortSong).ToHashSet()));
        session.Host.RunFrames(30);
        Look("loss card");

        // The flawless win above put the long name on the song's board.
        scene = GameScene.Load(session);
        session.Settle();
        var board = session.ShowScoreboard();
        session.Settle();
        session.Click(board.SceneObject.GetComponent<Kobu.Game.Leaderboard.ScoreboardPages>()!.btnSong!);
        session.Settle();
        // Proves that the long name is really on the board; an empty board would pass the text
        // check without testing anything.
        Assert.Contains(session.World.FindObjectsOfType<UiText>(), t => t.SceneObject.ActiveInHierarchy && t.Text.Contains(player, StringComparison.Ordinal));
        Look("scoreboard");
        PopUp.Instance!.CloseAllPopUp();
        session.Host.RunFrames(2);

        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        session.Settle();
        Look("showroom");

        session.LoadScene(OlderLoginSceneBuilder.BuildIndex);
        session.Host.RunFrames(2);
        Look("classic sign-in");

        // Installed before the scene loads, as the record scene is built around it.
        GameBoot.InstallRecorder(session.World, session.Startup, new RecordSetup(0, static () => { }));
        session.LoadScene(RecordSceneBuilder.BuildIndex);
        var recorder = session.World.FindObjectOfType<Kobu.Game.Gameplay.Record.RecordController>()!;
        // The start button becomes usable once the music has arrived, so waiting for it means the
        // screen is examined in its ready state.
        Assert.True(session.RunUntil(() => recorder.btnStart!.Interactable), "the recorder's music never arrived");
        Look("recorder");

        // The same fault can turn up on several looks, so duplicates are dropped and at most 40
        // are printed. The verdict itself rests on the full list.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }
}
