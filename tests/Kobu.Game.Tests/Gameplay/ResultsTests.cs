/*
 * Plays shortened songs in the real game scene and checks what the player is then shown: combo,
 * result cards, posting note, stored best, menu rows and pause panel. A typical test opens a
 * GameSession with short music, signs in a new player, trims the song, loads the scene, plays it
 * to the end and reads the texts by their widget paths. Trimming comes before loading, so that the
 * scene lays the short chart. PlayOnce bundles one such run for the test that needs several in the
 * same session, where the stored best carries over from run to run. The timing test needs no scene
 * and feeds a RunRecord directly.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Songs;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>What a player sees of a run: the combo, the result cards' figures, the local best, restarting, the menu around it.</summary>
public class ResultsTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The number of notes the songs are trimmed to. The expected combo list, and the loss in which
    /// all notes are let pass, are built on it.
    /// </summary>
    private const int ShortSong = 12;

    private readonly ServerFixture _server;

    public ResultsTests(ServerFixture server) => _server = server;

    private static UiText CardText(GameSession session, string path) => Widgets.Find<UiText>(session.World, path);

    [Fact]
    public void TheComboCountsCollectionsInARowAMissResetsItAndTheWinCardShowsTheRunsFigures()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        var combo = scene.Hud.txtCombo!;
        // The HUD's combo after each resolved note, as the player reads it ("" while hidden).
        var seen = new List<string>();
        // The expected list counts the note that raised the event, so the HUD must already have
        // been updated when these handlers run. They are added after the scene has loaded for that
        // reason.
        scene.Runner.Collected += _ => seen.Add(combo.SceneObject.ActiveSelf ? combo.Text : "");
        scene.MissDetector.Missed += _ => seen.Add(combo.SceneObject.ActiveSelf ? combo.Text : "");

        scene.PressStart();
        // The indexes start at zero, so the fourth and the eighth note are missed.
        Assert.True(scene.PlayToTheEnd(letPass: new HashSet<int> { 3, 7 }));

        // Notes 0 to 2 give a hidden 1, then 2 and 3. Note 3 is missed and hides the combo, and
        // note 4 starts again at a hidden 1. Notes 5 and 6 give 2 and 3, note 7 is missed, note 8
        // is a hidden 1, and notes 9 to 11 reach 4, the best of the run.
        Assert.Equal(
            ["", "COMBO 2", "COMBO 3", "", "", "COMBO 2", "COMBO 3", "", "", "COMBO 2", "COMBO 3", "COMBO 4"],
            seen);
        var record = scene.Runner.record;
        Assert.Equal((10, 2, 4), (record.Collected, record.Missed, record.BestCombo));
        // Only collected notes leave a dash error, so the count is 12 less the two misses.
        Assert.Equal(10, record.DashErrors.Count);
        // Every dash was started a little before its note came (the script dashes 0.7 units ahead).
        Assert.All(record.DashErrors, e => Assert.InRange(e, -0.12, 0));
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        Assert.Equal("10 notes · 2 missed · best combo 4", CardText(session, "PanelWin/Card/Stats").Text);
        Assert.Matches("^Dashes [0-9]+ ms early · spread [0-9]+ ms$", CardText(session, "PanelWin/Card/Timing").Text);
        Assert.Equal(RunResults.TimingLine(record), CardText(session, "PanelWin/Card/Timing").Text);
        // The run is won, but its two misses cost hearts, so the card has to explain why a win was
        // not posted.
        Assert.Equal("Not posted to the scoreboard: only a clear with all three hearts posts there.", CardText(session, "PanelWin/Card/Posting").Text);
    }

    /// <summary>
    /// Each row pairs the way the closing request is staged with the note the card should end on.
    /// "500" has the server answer with an error, while "refused" gives no answer at all, and the
    /// card words the two differently.
    /// </summary>
    public static TheoryData<string, string> Postings() => new()
    {
        // The song is cut short for the test: to the server a chart of its own, judged from the replay and kept on its own board.
        { "taken", RunPosting.PostedOwnChartText },
        { "500", RunPosting.NotPosted(RunPosting.Refused).Text },
        { "refused", RunPosting.NotPosted(RunPosting.NoAnswer).Text },
    };

    [Theory]
    [MemberData(nameof(Postings))]
    public void AFlawlessClearSaysItIsBeingSentThenWhetherTheScoreboardTookIt(string server, string note)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        var player = session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        const string Close = "/" + Kobu.Game.Net.EndPoints.completeGame;
        // Holds the closing request until the test releases it. Without the gate the answer could
        // arrive before the sending text had been read.
        var gate = new TaskCompletionSource();
        // Short music as in every run here; the close waits for the test, then goes to the server or fails as staged.
        Kobu.Engine.Net.WebRequest.UseHandler(new FakeSongHost(forwardOtherHosts: true)
        {
            Gate = gate,
            Gated = u => u.AbsolutePath == Close,
            Answer = u => u.AbsolutePath.StartsWith("/songs/", StringComparison.Ordinal) ? FakeSongHost.Bytes(FakeSongHost.ShortMp3)
                : u.AbsolutePath == Close && server == "500" ? FakeSongHost.Json(Bodies.ServerError, System.Net.HttpStatusCode.InternalServerError) : null,
            Refused = u => u.AbsolutePath == Close && server == "refused",
        });
        // The handler is in place before the scene loads, so the song's music is answered by it as
        // well.
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal(StateGame.Win, scene.Game.stateGame);

        // The gate is still closed here, so the card must show the sending text and the reward
        // before any answer has come.
        Assert.Equal(RunPosting.SendingText, CardText(session, "PanelWin/Card/Posting").Text);
        Assert.True(Widgets.Find<UiText>(session.World, "PanelWin/Card/Reward/Diamonds").SceneObject.ActiveInHierarchy);
        gate.SetResult();
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted));
        // The card's text is set from frames of the game, so a couple are run after the sending
        // has completed before it is read.
        session.Host.RunFrames(2);

        Assert.Equal(note, CardText(session, "PanelWin/Card/Posting").Text);
        // A chart of its own never reaches the shipped songs' board.
        Assert.Null(ServerRecords.BestScore(_server.BaseUrl, player));
        // The run is equally flawless in the three cases; only the server's acceptance decides
        // whether the diamonds stay.
        Assert.Equal(server == "taken" ? "10000" : "0", scene.Game.txtDiamondWin!.Text);
    }

    /// <summary>
    /// Errors are in seconds and negative when a dash came before its note, while EarlyMs is in
    /// milliseconds with the sign turned round. The four errors are 50, 30 and 40 early and 20
    /// late, so the mean is (50 + 30 + 40 - 20) / 4 = 25.
    /// </summary>
    [Fact]
    public void TheTimingIsTheMeanAndSpreadOfTheDashesAgainstTheNotesArrival()
    {
        var record = new RunRecord();
        foreach (var error in new[] { -0.050, -0.030, -0.040, 0.020 })
        {
            record.Collect(error);
        }

        Assert.Equal(25.0, record.EarlyMs, 6);
        // The distances from the mean of 25 are 25, 5, 15 and 45. Their squares add up to 2900,
        // and dividing by all four dashes gives 725, whose root is about 26.9 and is shown as 27.
        Assert.Equal(Math.Sqrt(((25.0 * 25) + (5 * 5) + (15 * 15) + (45 * 45)) / 4), record.SpreadMs, 6);
        Assert.Equal("Dashes 25 ms early · spread 27 ms", RunResults.TimingLine(record));
        // A single dash has no spread, and a negative mean is worded as late instead of being
        // shown with a minus sign. An empty record gets its own sentence in place of figures.
        var late = new RunRecord();
        late.Collect(0.012);
        Assert.Equal("Dashes 12 ms late · spread 0 ms", RunResults.TimingLine(late));
        Assert.Equal("No dash met a note", RunResults.TimingLine(new RunRecord()));
    }

    [Fact]
    public void OnlyAClearThatBeatsTheStoredBestIsMarkedNewBestAndTheMenuShowsTheBest()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var song = SongData.Instance.songInfos[0];

        // One miss still clears the song, and as the new player has no stored best, this score
        // becomes the first one.
        var first = PlayOnce(session, new HashSet<int> { 5 });
        Assert.Equal(StateGame.Win, first.Game.stateGame);
        var firstScore = first.Runner.score;
        Assert.True(Widgets.Find<UiText>(session.World, "PanelWin/Card/NewBest/Text").SceneObject.ActiveInHierarchy);
        Assert.Equal(firstScore, PlayerSettings.BestScore(song));

        // The same run again scores no more: no mark, the best stays.
        var second = PlayOnce(session, new HashSet<int> { 5 });
        // An equal score must not count as beating the best; the mark needs a strictly higher one.
        Assert.Equal(firstScore, second.Runner.score);
        Assert.False(Widgets.Find<UiText>(session.World, "PanelWin/Card/NewBest/Text").SceneObject.ActiveInHierarchy);

        // A flawless run beats it.
        var third = PlayOnce(session, null).Runner.score;
        Assert.True(third > firstScore);
        Assert.True(Widgets.Find<UiText>(session.World, "PanelWin/Card/NewBest/Text").SceneObject.ActiveInHierarchy);
        Assert.Equal(third, PlayerSettings.BestScore(song));

        // A loss never sets a best.
        var lost = PlayOnce(session, Enumerable.Range(0, ShortSong).ToHashSet());
        Assert.Equal(StateGame.Loss, lost.Game.stateGame);
        Assert.Equal("0 notes · 3 missed · best combo 0", CardText(session, "PanelLoss/Card/Stats").Text);
        Assert.Equal("No dash met a note", CardText(session, "PanelLoss/Card/Timing").Text);
        Assert.Equal(third, PlayerSettings.BestScore(song));

        var menu = GameScene.Load(session);
        // Waits for at least two rows, since the second one is read below as the song without a
        // clear.
        Assert.True(session.RunUntil(() => menu.Menu.songItems.Count > 1));
        var row = menu.Menu.songItems[0];
        // The invariant culture groups thousands with a comma on any machine, so 12345 would read
        // 12,345.
        Assert.Equal("1:32 · Best " + third.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), row.txtBest!.Text);
        Assert.EndsWith(" · Not cleared yet", menu.Menu.songItems[1].txtBest!.Text, StringComparison.Ordinal);
        Assert.Equal(("NORMAL", ChartRating.Of(song.listPosSpawnNote).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)), (row.txtLevel!.Text, row.txtRating!.Text));

        // Hard is a chart of its own: no best yet, its own number, and the choice stays with the song.
        menu.Menu.NextLevel(0);
        Assert.Equal(Difficulty.Hard, PlayerSettings.DifficultyOf(song));
        Assert.Equal("1:32 · Not cleared yet", row.txtBest.Text);
        Assert.Equal("HARD", row.txtLevel.Text);
        Assert.Equal(ChartRating.Of(song.listPosHard).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), row.txtRating.Text);
        Assert.Equal(Difficulty.Normal, PlayerSettings.DifficultyOf(SongData.Instance.songInfos[1]));
        menu.Menu.NextLevel(0);
        Assert.Equal(Difficulty.Easy, PlayerSettings.DifficultyOf(song));
        // Bests are kept per difficulty, so changing the choice neither loses the Normal score nor
        // lends it to Easy.
        Assert.Equal(third, PlayerSettings.BestScore(song, Difficulty.Normal));
        Assert.Equal(0, PlayerSettings.BestScore(song, Difficulty.Easy));
    }

    /// <summary>
    /// Loads a new scene in the same session, plays song 0 to its end and returns the scene with
    /// its result card still up. The indexes in letPass are missed; null collects all the notes.
    /// </summary>
    private static GameScene PlayOnce(GameSession session, IReadOnlySet<int>? letPass)
    {
        // The same track every time, so only the notes let pass change the score.
        Kobu.Engine.Diagnostics.Rng.Seed(7);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd(letPass));
        return scene;
    }

    [Fact]
    public void RestartFromThePausePanelPlaysTheSongAgainFromItsStart()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(1, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(1);
        scene.PressStart();
        session.Host.RunFor(2);
        // Keeps hold of the old game object, so that its destruction can prove that the scene was
        // replaced and not merely rewound.
        var before = scene.Game;
        session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
        Assert.True(scene.Shown(scene.Pause));

        session.Click(GameScene.Button(scene.Pause, "Restart"));
        // The click only asks for the restart; a frame has to pass before the new scene can be
        // fetched.
        session.Host.Frame();

        var again = GameScene.Current(session);
        Assert.True(before.IsDestroyed);
        // Pausing stops the world's time, and a restart that left it stopped would load a run that
        // never moves.
        Assert.Equal(1f, session.World.Time.TimeScale);
        Assert.False(again.Shown(again.Hud.panelMenu!));
        again.WaitUntilReady();
        Assert.Same(SongData.Instance.songInfos[1], again.Map.curSong);
        again.PressStart();
        Assert.True(again.PlayToTheEnd());
        Assert.Equal(StateGame.Win, again.Game.stateGame);
        // All twelve notes count afresh, so nothing from the two seconds played before the pause
        // has leaked into the new record.
        Assert.Equal((ShortSong, 0, ShortSong), (again.Runner.record.Collected, again.Runner.record.Missed, again.Runner.record.BestCombo));
    }

    [Fact]
    public void TheMenuNamesThePlayerAsksBeforeQuittingOnEscapeAndItsQuitButtonQuits()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        var name = session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        // The headless window only notes that closing was requested, which lets the test check
        // quitting without ending the process.
        var window = (HeadlessWindow)Platform.Window;

        Assert.Equal("Signed in as " + name, scene.Menu.txtPlayer!.Text);

        session.Host.TapKey(Key.Escape);
        Assert.True(session.PopupShowing(PopUpName.QuitConfirm));
        session.Host.TapKey(Key.Escape);
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));
        Assert.False(window.CloseRequested);

        // With another popup open, Escape closes that one and asks nothing.
        session.Click(scene.Menu.btnLeaderBoard!);
        // Also waits for the loading display to go, so that Escape reaches the leaderboard and not
        // something above it.
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Leaderboard) && !session.LoadingShowing()));
        session.Host.TapKey(Key.Escape);
        Assert.False(session.PopupShowing(PopUpName.Leaderboard));
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));

        // The song panel over the menu takes its Escape too.
        session.Click(scene.Menu.btnAddSong!);
        Assert.True(scene.Menu.importPanel!.SceneObject.ActiveSelf);
        session.Host.TapKey(Key.Escape);
        Assert.False(scene.Menu.importPanel.SceneObject.ActiveSelf);
        Assert.False(session.PopupShowing(PopUpName.QuitConfirm));

        session.Click(scene.Menu.btnQuit!);
        var confirm = session.Popup<QuitConfirm>(PopUpName.QuitConfirm)!;
        // Staying must close the question without a close request, and the button must be able to
        // ask again afterwards.
        session.Click(confirm.stay!);
        Assert.False(window.CloseRequested);
        session.Click(scene.Menu.btnQuit!);
        session.Click(confirm.quit!);
        Assert.True(window.CloseRequested);
    }
}
