/*
 * Drives the game scene through a GameSession against one server and checks three things together:
 * what the panels show, what the run's objects hold and what the server or the log recorded. Most
 * tests take the same path: open a session, sign in a new player, load the scene, set up a run,
 * press start, then play to the end or interrupt it. Changes to the song catalogue and the replay
 * flag come before the scene loads, because the scene builds its run from them. The game advances
 * as a test steps the host, so waits are conditions given to RunUntil or spans given to RunFor.
 * After a scene change the old GameScene still points at the old objects, so GameScene.Current has
 * to be asked for a new one.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>Whole runs in the real game scene against the real server, set up from the menu.</summary>
public class RunTests : IClassFixture<ServerFixture>
{
    // The first notes of the first shipped song: a run of about ten seconds.
    private const int ShortSong = 12;

    /// <summary>
    /// xUnit creates the fixture once for the class and hands it to the constructor before each
    /// test, so the tests share a server. Each test therefore signs in a player of its own, which
    /// keeps best scores from one run out of another's checks.
    /// </summary>
    private readonly ServerFixture _server;

    public RunTests(ServerFixture server) => _server = server;

    /// <summary>
    /// A session whose songs' audio is a few seconds long: the server's answers stay real, but a
    /// full file takes most of a second to decode, and only the flawless run checks the whole song.
    /// </summary>
    [Fact]
    public void AFlawlessRunFromTheMenuWinsWithThreeStarsAndIsReportedToTheServer()
    {
        // The plain constructor is used here instead of WithShortMusic because the length check
        // below needs the full clip, between 60 and 120 seconds.
        using var session = new GameSession(_server.BaseUrl);
        var player = session.NewSignedInPlayer();
        // Trimming comes before the load, so the track is built from 12 notes and the run ends
        // after the twelfth is resolved.
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);

        scene.PickSong(0);
        // Picking a song does not set it up at once: the default pet is requested first, and
        // curSong stays null until that answer is in. The panel checks below would be too early
        // without this wait.
        Assert.True(session.RunUntil(() => scene.Map.curSong is not null));
        Assert.False(scene.Shown(scene.Hud.panelMenu!));
        Assert.True(scene.Shown(scene.Hud.pnIngame!));
        Assert.True(scene.Shown(scene.Loading));
        Assert.Equal(ShortSong, scene.Map.notes.Count);
        Assert.Equal("0", scene.Hud.txtScore!.Text);

        scene.WaitUntilReady();
        var music = scene.Download._audio;
        // The second argument is the failure message, so a failed download reports its own error
        // instead of a bare false.
        Assert.True(music is not null, scene.Download.AudioError);
        Assert.Equal("Sunrise Sprint", music!.Name);
        Assert.InRange(music.Length, 60.0, 120.0);

        // One resolved note short of the count decides nothing.
        Assert.False(scene.Game.CheckWin(ShortSong - 1));
        Assert.Equal(StateGame.None, scene.Game.stateGame);
        Assert.False(scene.Shown(scene.Hud.pnWin!));
        Assert.False(scene.Game.winObj!.ActiveInHierarchy);
        Assert.False(scene.Logged("Game Complete"));

        scene.PressStart();
        // The source has to play the very clip object that was downloaded, not another clip of the
        // same name.
        Assert.Same(music, scene.Game.audioSong!.Clip);
        Assert.True(scene.Game.audioSong.IsPlaying);
        Assert.True(scene.PlayToTheEnd());

        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        Assert.Equal(3, scene.Runner.numLife);
        // totalNum counts resolved notes, whether collected or missed. Here all 12 were collected,
        // which the three remaining lives confirm.
        Assert.Equal(ShortSong, scene.Runner.totalNum);
        // The score is the plain sum of the notes' points, with no bonus for an unbroken run, so
        // the expected value can be taken from the track itself.
        var expected = scene.Map.notes.Sum(n => n.point);
        Assert.Equal(expected, scene.Runner.score);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), scene.Hud.txtScore.Text);
        // The bar is held to a range and not to exactly 1, since the run ends on the last note's
        // resolution and not on the bar being full.
        Assert.InRange(scene.Hud.pnIngame!.imgProgress!.FillAmount, 0.95f, 1f);
        Assert.True(scene.Shown(scene.Hud.pnWin!));
        Assert.True(scene.Game.winObj.ActiveInHierarchy);
        Assert.All(scene.Game.listStarWin, star => Assert.True(star.ActiveSelf));
        // A flawless win writes the full reward here, and the same 10000 must be claimable on the
        // server below. A win with a life lost shows 0 instead.
        Assert.Equal("10000", scene.Game.txtDiamondWin!.Text);
        Assert.Equal("Sunrise Sprint", scene.Game.txtNameSongW!.Text);
        Assert.Equal("Mika Lanterne", scene.Game.txtAuthorW!.Text);
        Assert.Equal(expected, DataCache.Score);

        // The report to the server runs on after the win is shown, so the server's records can
        // only be read once this entry is logged.
        Assert.True(session.RunUntil(() => scene.Logged("Game Complete")));
        // The HUD's score is dimmed behind the win card, which repeats it.
        Assert.Equal(scene.Hud.txtScore.Text, Widgets.Find<UiText>(session.World, "PanelWin/Card/Score").Text);
        Assert.DoesNotContain(session.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(10000, ServerRecords.Claimable(_server.BaseUrl));
        // The song was cut short for the test: to the server that is a chart of its own, judged from the
        // replay the close carried and kept on that chart's board, not the shipped song's.
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted));
        // The report's task can complete before the card has taken in the answer, so two more
        // frames pass before the posting line is read.
        session.Host.RunFrames(2);
        var answer = scene.Game.ResultAnswer!;
        Assert.Equal("chart", answer.Board);
        // The identity is computed from the trimmed spawn list. It can only match the server's
        // answer if both sides derive it from the same 12 notes.
        Assert.Equal(new Kobu.Rules.Chart(scene.Map.curSong!.listPosSpawnNote).Identity, answer.Chart);
        Assert.Equal(RunPosting.PostedOwnChartText, Widgets.Find<UiText>(session.World, "PanelWin/Card/Posting").Text);
        Assert.Equal("10000", scene.Game.txtDiamondWin.Text);
        Assert.Null(ServerRecords.BestScore(_server.BaseUrl, player));
    }

    /// <summary>
    /// Covers the losing path. Notes 0 and 1 are collected and 2, 3 and 4 pass, which takes the
    /// lives from 3 to 0 and ends the run with seven notes unresolved.
    /// </summary>
    [Fact]
    public void LettingThreeNotesPassLosesTheRunAndReportsItLost()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        var player = session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        var missLabel = scene.Runner.anim_Miss!;
        // One entry for each miss, read inside the event, so it holds the state at that moment and
        // not what the loss panel leaves behind. The hearts are counted apart from the lives to
        // show that the HUD keeps step with the runner.
        var misses = new List<(int Lives, int Hearts, bool LabelPlayed, string Score)>();
        // A StateTime of 0 means the label's animation was started by this very miss. Checking
        // only that the label is active would also accept one still running from the miss before.
        scene.MissDetector.Missed += _ => misses.Add((
            scene.Runner.numLife,
            scene.Hud.pnIngame!.imgHeart.Count(h => h.ActiveSelf),
            missLabel.SceneObject.ActiveSelf && missLabel.StateTime == 0,
            scene.Hud.txtScore!.Text));

        scene.PressStart();
        // The set holds indexes 2 to 13. Indexes 12 and 13 match no note in a song of 12, and the
        // run is over at index 4 anyway.
        Assert.True(scene.PlayToTheEnd(letPass: Enumerable.Range(2, ShortSong).ToHashSet()));

        var twoNotes = (scene.Map.notes[0].point + scene.Map.notes[1].point).ToString(CultureInfo.InvariantCulture);
        // The third entry expects no label: the miss that takes the last life goes straight to the
        // loss. The score stays at the two collected notes' points throughout, so a miss costs a
        // life and no points.
        Assert.Equal(new[] { (2, 2, true, twoNotes), (1, 1, true, twoNotes), (0, 0, false, twoNotes) }, misses);
        Assert.Equal(StateGame.Loss, scene.Game.stateGame);
        Assert.True(scene.Shown(scene.Hud.pnLoss!));
        Assert.False(scene.Shown(scene.Hud.pnWin!));
        // The stored score goes; the run's score stays behind the card and on it.
        Assert.Equal(twoNotes, scene.Hud.txtScore!.Text);
        Assert.Equal(0, DataCache.Score);
        // The card's texts are read a frame after the loss, once the interface has had a chance to
        // update.
        session.Host.Frame();
        Assert.Equal(twoNotes, Widgets.Find<Kobu.Engine.Ui.UiText>(session.World, "PanelLoss/Card/Score").Text);
        // The expected text comes from the same RunPosting method and reason the game has, so
        // rewording the message does not break the test.
        Assert.Equal(RunPosting.NotPosted(RunPosting.Lost).Text, Widgets.Find<Kobu.Engine.Ui.UiText>(session.World, "PanelLoss/Card/Posting").Text);
        Assert.False(scene.Game.audioSong!.IsPlaying);
        Assert.Equal("Sunrise Sprint", scene.Game.txtNameSongL!.Text);
        Assert.Equal("Mika Lanterne", scene.Game.txtAuthorL!.Text);

        var carrier = scene.Map.mapMove!.Transform;
        // The track's position is compared exactly after half a second more. A carrier that went
        // on moving after the loss would be about five units further on.
        var stoppedAt = carrier.Position.Z;
        session.Host.RunFor(0.5);
        Assert.Equal(stoppedAt, carrier.Position.Z);

        Assert.True(session.RunUntil(() => scene.Logged("Game Complete")));
        // The quotation marks belong to the search, so the word must stand as a complete value in
        // the logged report. The spelling is the one the report uses and has to be matched as it
        // is.
        Assert.Contains(session.Host.Log.Entries, e => e.Message.StartsWith("Game Complete", StringComparison.Ordinal) && e.Message.Contains("\"loose\"", StringComparison.Ordinal));
        Assert.Equal(0, ServerRecords.Claimable(_server.BaseUrl));
        Assert.Null(ServerRecords.BestScore(_server.BaseUrl, player));
    }

    /// <summary>
    /// Winning on screen and completing the song for the server are separate outcomes. With one
    /// life lost the player still gets the win panel, but the report says the run was not
    /// completed, so no diamonds and no best score follow.
    /// </summary>
    [Fact]
    public void MissingTheLastNoteWinsWithTwoStarsButIsReportedNotComplete()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        var player = session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);

        // A balance published before the run ends shows in the diamond line until the win writes it.
        Observer.Instance!.Notify(ObserverKey.UpdateDiamond, 125);
        // The value 125 is chosen to differ from both 0 and 10000, so a later reading shows who
        // wrote the line last.
        Assert.Equal("125", scene.Game.txtDiamondWin!.Text);
        var lineAtTheMiss = "";
        // The last note's miss is also what ends the run. Reading the line inside the event shows
        // that the win's own write comes after the miss is announced.
        scene.MissDetector.Missed += _ => lineAtTheMiss = scene.Game.txtDiamondWin.Text;

        scene.PressStart();
        // Indexes count from zero, so ShortSong - 1 is 11, the last of the 12 notes.
        Assert.True(scene.PlayToTheEnd(letPass: new HashSet<int> { ShortSong - 1 }));

        Assert.Equal("125", lineAtTheMiss);
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        // The missed note counts as resolved too, which is how the count reaches 12 and the win is
        // decided at all.
        Assert.Equal(ShortSong, scene.Runner.totalNum);
        Assert.Equal(2, scene.Runner.numLife);
        // One star for each life left, filled from the first: two lives give on, on, off.
        Assert.Equal(new[] { true, true, false }, scene.Game.listStarWin.Select(s => s.ActiveSelf));
        Assert.Equal("0", scene.Game.txtDiamondWin.Text);
        // The first 11 notes were collected, so only their points make up the stored score.
        var score = scene.Map.notes.Take(ShortSong - 1).Sum(n => n.point);
        Assert.Equal(score, DataCache.Score);

        Assert.True(session.RunUntil(() => scene.Logged("Game Complete")));
        Assert.Contains(session.Host.Log.Entries, e => e.Message.StartsWith("Game Complete", StringComparison.Ordinal) && e.Message.Contains("\"loose\"", StringComparison.Ordinal));
        Assert.Equal(0, ServerRecords.Claimable(_server.BaseUrl));
        Assert.Null(ServerRecords.BestScore(_server.BaseUrl, player));
    }

    [Fact]
    public void PausingHoldsTheTrackAndTheSongResumingContinuesBothAndHomeShowsAFreshMenu()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        // Playing for half a second first moves song and track off their starting points, so a
        // pause or resume that reset them would show.
        session.Host.RunFor(0.5);
        var music = scene.Game.audioSong!;
        var carrier = scene.Map.mapMove!.Transform;
        // Kept for the whole test, including past the scene change at the end, where the same
        // clock must read 1 again.
        var clock = session.World.Time;

        session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(scene.Shown(scene.Pause));
        Assert.True(music.IsPaused);
        var heldAt = carrier.Position.Z;
        var songAt = music.Time;
        // Two seconds pass for the host while the game's time scale is 0. Neither the track nor
        // the song may move in them.
        session.Host.RunFor(2);
        Assert.Equal(heldAt, carrier.Position.Z);
        Assert.Equal(songAt, music.Time, 3);

        session.Click(GameScene.Button(scene.Pause, "Continue"));
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(scene.Shown(scene.Pause));
        Assert.True(music.IsPlaying);
        // The click takes a little time of its own, so the song may be up to 0.1 seconds past the
        // held position. A restart from zero would fall below the range.
        Assert.InRange(music.Time, songAt, songAt + 0.1);
        session.Host.RunFor(0.5);
        // The track moves towards lower Z at about 10 units a second, so half a second gives 5
        // units, with 0.2 allowed either way for frame steps.
        Assert.InRange(carrier.Position.Z, heldAt - 5.2f, heldAt - 4.8f);

        // With a notice open, Escape closes the notice and the run goes on; only the next Escape pauses.
        PopUp.Instance!.ShowPopUp<PopupNotice>(PopUpName.Notice).SetupText("A notice during the run.", null);
        session.Host.TapKey(Key.Escape);
        Assert.False(session.NoticeShowing());
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(scene.Shown(scene.Pause));

        // Escape pauses and P resumes, as the buttons do.
        session.Host.TapKey(Key.Escape);
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(scene.Shown(scene.Pause));
        session.Host.TapKey(Key.P);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(scene.Shown(scene.Pause));
        Assert.True(music.IsPlaying);

        // Home restores the game speed and loads a fresh scene with the menu; the server's game stays open.
        var played = scene.Game;
        session.Host.TapKey(Key.P);
        session.Click(GameScene.Button(scene.Pause, "Home"));
        session.Host.Frame();
        Assert.Equal(1f, clock.TimeScale);
        // The old controller must be gone. Merely showing the menu again over the finished scene
        // would leave its run state alive.
        Assert.True(played.IsDestroyed);
        var home = GameScene.Current(session);
        Assert.Equal(StateGame.None, home.Game.stateGame);
        Assert.True(home.Shown(home.Hud.panelMenu!));
        Assert.False(home.Shown(home.Loading));
        // Home and Replay both reload the scene; this flag tells them apart. Left at 1, it would
        // make the new scene set up the old song instead of waiting at the menu.
        Assert.Equal(0, DataCache.isReplay);
        // A pending replay starts its song about a second after the load. Waiting 1.5 seconds
        // would expose one that was set off by mistake.
        session.Host.RunFor(1.5);
        Assert.Null(home.Map.curSong);
        Assert.False(home.Logged("Game Complete"));
    }

    /// <summary>
    /// A pause before the start has nothing to resume. It must give back the start panel and leave
    /// the run unstarted, whichever control opened or closed it.
    /// </summary>
    [Fact]
    public void APauseAtTapToStartHidesItAndContinuingBringsItBackWithoutACountdown()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // With the resume countdown on, a pause of nothing must still not count into anything.
        Kobu.Game.Settings.PlayerSettings.ResumeCountdown = true;
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        var clock = session.World.Time;
        var music = scene.Game.audioSong!;
        var countdown = scene.Pause.countdownText!;

        // Escape and P open and close it as during a run; so do the pause button and CONTINUE.
        foreach (var (open, close) in new (Action Open, Action Close)[]
        {
            (() => session.Host.TapKey(Key.Escape), () => session.Host.TapKey(Key.P)),
            (() => session.Host.TapKey(Key.P), () => session.Host.TapKey(Key.Escape)),
            (() => session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause")), () => session.Click(GameScene.Button(scene.Pause, "Continue"))),
        })
        {
            open();
            Assert.True(scene.Shown(scene.Pause));
            Assert.False(scene.Shown(scene.Start));
            Assert.Equal(0f, clock.TimeScale);

            close();
            Assert.False(scene.Shown(scene.Pause));
            Assert.True(scene.Shown(scene.Start));
            Assert.Equal(1f, clock.TimeScale);
            Assert.False(scene.Pause.CountingDown);
            Assert.False(countdown.SceneObject.ActiveSelf);
            // Longer than the start delay of about a second, so a run wrongly started by closing
            // the pause would be playing by now.
            session.Host.RunFor(1.5);
            Assert.Equal(StateGame.None, scene.Game.stateGame);
            Assert.False(music.IsPlaying);
            Assert.False(countdown.SceneObject.ActiveSelf);
        }

        // The start control still starts the run, and a pause in play counts down as asked.
        scene.PressStart();
        // The same two key presses now act on a run in play. The countdown that follows shows that
        // the setting was on during the loop above and was passed over there on purpose.
        session.Host.TapKey(Key.Escape);
        Assert.True(scene.Shown(scene.Pause));
        Assert.False(scene.Shown(scene.Start));
        session.Host.TapKey(Key.Escape);
        Assert.True(scene.Pause.CountingDown);
        Assert.True(countdown.SceneObject.ActiveSelf);
    }

    // The pause button, Escape and the pause key each pause the start delay.
    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("pause key")]
    public void TheStartDelayCountsRealTimeSoItEndsWhilePausedAndTheSongWaitsForTheResume(string pauseBy)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        var carrier = scene.Map.mapMove!.Transform;
        var before = carrier.Position.Z;

        session.Click(scene.Start.btnStart!);
        // Taken right after the click, so the delay measured below includes the frames spent
        // waiting for the popup and pausing.
        var pressedAt = session.Host.Now;
        // The game's opening on the server holds the loading popup over the screen until its answer.
        Assert.True(session.RunUntil(() => !session.PopupShowing(PopUpName.PopUpLoading), virtualSeconds: 0.5));
        // Makes sure the pause falls inside the delay. If the run were already playing, the rest
        // would only test an ordinary pause.
        Assert.True(scene.Game.Starting);
        switch (pauseBy)
        {
            case "button":
                session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
                break;
            case "escape":
                session.Host.TapKey(Key.Escape);
                break;
            default:
                session.Host.TapKey(Key.P);
                break;
        }
        Assert.Equal(0f, session.World.Time.TimeScale);
        Assert.True(scene.Shown(scene.Pause));

        Assert.True(session.RunUntil(() => scene.Game.stateGame == StateGame.Playing, virtualSeconds: 2));
        // The time scale has been 0 since the pause, yet the run begins about one second after the
        // press. A delay counted in game time would never end here.
        Assert.InRange(session.Host.Now - pressedAt, 0.95, 1.1);
        // The start moves the track once; no physics step runs while paused, and the song waits too.
        session.Host.RunFor(0.5);
        // The expected offset is one step of half SpeedMap, exact to four decimals. Any physics
        // movement during the extra half second would push the track past it.
        Assert.Equal(before - GameTuning.SpeedMap * 0.5f, carrier.Position.Z, 4);
        var music = scene.Game.audioSong!;
        Assert.False(music.IsPlaying);
        Assert.Equal(0, music.Time, 3);

        // Resumed, song and track start together, so notes still land on their beats.
        session.Click(GameScene.Button(scene.Pause, "Continue"));
        var resumedZ = carrier.Position.Z;
        session.Host.RunFor(1);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.95, 1.05);
        // Both ranges allow five percent: one second of song against 10 units of track. If either
        // started earlier than the other, the notes would drift off the beat.
        Assert.InRange(resumedZ - carrier.Position.Z, 9.5f, 10.5f);
    }

    /// <summary>
    /// Follows a replay through the reload: the loss panel stores the flag, the new scene sees it,
    /// waits about a second behind the loading panel and then sets up the same song.
    /// </summary>
    [Fact]
    public void ReplayFromTheLossPanelShowsTheLoadingPanelWithoutTheMenuAndRestartsTheSongOneSecondLaterOnOneTrack()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd(letPass: Enumerable.Range(0, ShortSong).ToHashSet()));
        // Held so that the old controller can be checked as destroyed after the reload.
        var lost = scene.Game;
        Assert.Equal(StateGame.Loss, lost.stateGame);

        // The loading popup can lie over the panel until its request is answered, so the click
        // waits for it to go.
        Assert.True(session.RunUntil(() => !session.PopupShowing(PopUpName.PopUpLoading)));
        session.Click(GameScene.Button(scene.Hud.pnLoss!, "Replay"));
        // The flag is stored outside the scene, so it outlives the reload and tells the next scene
        // to skip the menu.
        Assert.Equal(1, DataCache.isReplay);
        session.Host.Frame();
        var reloadedAt = session.Host.Now;
        var replay = GameScene.Current(session);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(StateGame.None, replay.Game.stateGame);
        Assert.True(replay.Shown(replay.Loading));
        Assert.False(replay.Shown(replay.Hud.panelMenu!));
        Assert.False(replay.Shown(replay.Start));

        // A player pressing where a song row's PLAY would be, and any other pick, during the delay
        // sets up no second track.
        Assert.True(session.RunUntil(() => replay.Menu.songItems.Count > 1));
        // Row 1 is used, not row 0, because a pick that slipped through would then show as a
        // different song and a different number of notes.
        var rowPlay = GameSession.Center(replay.Menu.songItems[1].btnPlay!);
        session.Host.Click(rowPlay);
        replay.Game.LoadData(1);
        session.Host.Click(rowPlay);

        // The flag is cleared when the delay is over, which makes it the mark to measure the delay
        // by.
        Assert.True(session.RunUntil(() => DataCache.isReplay == 0, virtualSeconds: 2));
        Assert.InRange(session.Host.Now - reloadedAt, 0.95, 1.1);
        Assert.False(replay.Shown(replay.Hud.panelMenu!));
        Assert.True(replay.Shown(replay.Start));
        // Shown while the music still loads: the first frame that draws it already shows it unpressable.
        Assert.True(replay.Shown(replay.Loading));
        Assert.False(replay.Start.btnStart!.Interactable);
        Assert.Equal("Getting the music ready…", replay.Start.txtHint!.Text);
        Assert.True(session.RunUntil(() => replay.Map.curSong is not null));
        // The stored song wins over the LoadData(1) call made during the delay.
        Assert.Same(SongData.Instance.songInfos[0], replay.Map.curSong);

        replay.WaitUntilReady();
        // Leaves time for a second set-up to appear, if one had been queued behind the first.
        session.Host.RunFor(1);
        Assert.Equal(ShortSong, replay.Map.notes.Count);
        // Counts the note objects under the track as well as the list, inactive ones included. A
        // second build could replace the list and still leave its extra notes in the scene.
        Assert.Equal(ShortSong, session.World.FindObjectsOfType<Kobu.Game.Gameplay.Track.NotesRuby>(includeInactive: true).Count(n => n.Transform.IsChildOf(replay.Map.noteTranf!.Transform)));
        replay.PressStart();
        Assert.True(replay.PlayToTheEnd());
        Assert.Equal(StateGame.Win, replay.Game.stateGame);
        // The earlier loss took every life, so three lives here show that the new run starts from
        // full.
        Assert.Equal(3, replay.Runner.numLife);
    }

    /// <summary>
    /// The cases are an index inside the catalogue, one past its end and one below zero. Song 1 is
    /// played as stored; 99 and -1 both fall back to song 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    public void APendingReplayRequestsTheDefaultPetForTheStoredSongOrSongZeroWhenItIsNotInTheCatalogue(int stored, int played)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Written by hand before the load to stand for a replay chosen in an earlier scene.
        DataCache.isReplay = 1;
        DataCache.CurSong = stored;
        var scene = GameScene.Load(session);

        Assert.True(scene.Shown(scene.Loading));
        Assert.True(session.RunUntil(() => scene.Map.curSong is not null, virtualSeconds: 3));
        Assert.Same(SongData.Instance.songInfos[played], scene.Map.curSong);
        // The fallback is also written back, so a stored 99 becomes 0 and the next replay does not
        // meet it again.
        Assert.Equal(played, DataCache.CurSong);
        // The log entry is expected only when the played song differs from the stored one, so a
        // valid index must stay silent.
        Assert.Equal(played != stored, scene.Logged($"Song {stored} is not in the catalogue"));
        Assert.True(session.RunUntil(() => scene.Download._audio is not null, virtualSeconds: 120));
        // The clip's name is checked at the same index in the download list, so that list and the
        // catalogue have to keep the same order.
        Assert.Equal(scene.Download.listSong[played].name, scene.Download._audio!.Name);
        Assert.False(scene.Shown(scene.Loading));
    }

    /// <summary>
    /// Both ways into a run ask for the default pet first, a pick from the menu and a pending
    /// replay, so both must recover when the request is refused.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARefusedDefaultPetLeavesTheMenuToPickFromAgain(bool replay)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // A session that has ended for good: its token is refused and it cannot be renewed either.
        GlobalVar.authorizationInfo = new AuthorizationInfo("Bearer", "no-longer-valid");
        GlobalVar.loginInfo!.refresh_token = "";
        DataCache.isReplay = replay ? 1 : 0;
        var scene = GameScene.Load(session);
        if (!replay)
        {
            scene.PickSong(0);
        }

        Assert.True(session.RunUntil(() => scene.Logged("Get All Pets Failed: ")));
        // The popup is waited out before the panels are read, so the checks see the settled
        // screen.
        scene.WaitForLoadingPopup();

        Assert.Null(scene.Map.curSong);
        Assert.True(scene.Shown(scene.Hud.panelMenu!));
        Assert.False(scene.Shown(scene.Loading));
        Assert.False(scene.Shown(scene.Start));
        // The flag must be cleared although the replay failed. Left at 1, it would make the next
        // load try the same replay again.
        Assert.Equal(0, DataCache.isReplay);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASetUpRunIsAnnouncedOnceWithItsTrackBuiltAndTheStartPanelComesUpWithIt(bool replay)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        DataCache.isReplay = replay ? 1 : 0;
        var scene = GameScene.Load(session);
        var announced = new List<(int Notes, StateGame State)>();
        // Subscribed before the pick, and within the delay a replay waits after loading, so the
        // event cannot come first. The values are read inside the handler to show that the track
        // is complete when listeners hear of it.
        scene.Game.RunSetUp += () => announced.Add((scene.Map.notes.Count, scene.Game.stateGame));
        if (!replay)
        {
            scene.PickSong(0);
        }

        Assert.True(session.RunUntil(() => announced.Count > 0));
        // Comparing the whole list checks the count as well: a second announcement would add an
        // entry and fail.
        Assert.Equal([(ShortSong, StateGame.None)], announced);
        Assert.True(scene.Shown(scene.Start));

        scene.WaitUntilReady();
        scene.PressStart();
        session.Host.RunFor(1);
        // Checked again after a second of play, so that starting the run does not announce it
        // anew.
        Assert.Single(announced);
        Assert.False(scene.Shown(scene.Start));
    }

    [Fact]
    public void AGameStartedWithAutoplayPlaysItsRunsAndSaysWhenTheStartCanBePressedAndWhenTheRunEnded()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        var pressable = new List<bool>();
        // Records whether the music was in at the moment of the event, not merely that the event
        // came.
        scene.Start.Pressable += () => pressable.Add(scene.Download._audio is not null);
        var ended = new List<StateGame>();
        scene.Game.RunEnded += ended.Add;

        scene.PickSong(0);
        Assert.True(session.RunUntil(() => pressable.Count > 0, virtualSeconds: 120));
        // Ten extra frames give a repeated event time to show up before the list is compared.
        session.Host.RunFrames(10);
        // Once, and only with the music in.
        Assert.Equal([true], pressable);

        scene.PressStart();
        // The test gives no dash and only waits, so the win below has to come from the game
        // playing itself.
        Assert.True(session.RunUntil(() => ended.Count > 0, virtualSeconds: 120), "the run never ended");
        Assert.Equal([StateGame.Win], ended);
        Assert.Equal(GameController.FullLives, scene.Runner.numLife);
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted), "the result's report never ended");
        Assert.True(scene.Logged("Game Complete: "));
    }

    [Fact]
    public void ASongWithoutNotesNeverEnds()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Empties the loaded catalogue entry in place. The song can still be picked, but its track
        // has no notes.
        SongData.Instance.songInfos[0].listPosSpawnNote.Clear();
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        Assert.Empty(scene.Map.notes);
        scene.PressStart();

        session.Host.RunFor(10);

        Assert.Equal(StateGame.Playing, scene.Game.stateGame);
        // Ten seconds at about 10 units a second is roughly 100 units, so -90 proves steady
        // movement with room for frame steps.
        Assert.True(scene.Map.mapMove!.Transform.Position.Z < -90f);
        // The track has travelled for ten seconds, yet the bar must stay at exactly 0.
        Assert.Equal(0f, scene.Hud.pnIngame!.imgProgress!.FillAmount);
        // The resolved count equals the note count here, 0 and 0. That equality alone must not be
        // taken for a win.
        Assert.Equal(0, scene.Runner.totalNum);
        Assert.False(scene.Logged("Game Complete"));
    }

    [Fact]
    public void AnEmptyCatalogueGivesANoticeAndStartsNoRun()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Replaces the factory behind the catalogue asset with one giving an empty catalogue. It
        // has to be registered before the load, which is when the menu's rows are made.
        Resources.Register(SongData.AssetName, () => new SongData());
        var scene = GameScene.Load(session);
        Assert.True(session.RunUntil(() => scene.Download.ListArrived && !session.PopupShowing(PopUpName.PopUpLoading)));
        Assert.Empty(scene.Menu.songItems);

        // Called directly because an empty catalogue leaves no row to press.
        scene.Game.LoadData(0);
        session.Host.RunFor(0.5);

        Assert.True(session.PopupShowing(PopUpName.Notice));
        Assert.Equal(GameController.NoSongsNotice, session.NoticeText());
        Assert.True(scene.Shown(scene.Hud.panelMenu!));
        Assert.Null(scene.Map.curSong);
        Assert.False(scene.Shown(scene.Loading));
    }

    [Fact]
    public void ADefaultPetAnswerThatArrivesAfterTheSceneWasReloadedIsDroppedAndTheNewMenuStaysAsItIs()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Completing this source is what releases the held answer, so the test decides when it
        // arrives in relation to the reload.
        var gate = new TaskCompletionSource();
        using var net = new ScriptedHandler().Hold("GET", "/" + EndPoints.getPetDefault, gate.Task);
        WebRequest.UseHandler(net);
        var scene = GameScene.Load(session);
        scene.PickSong(0);
        // The request must have gone out before the scene is left, otherwise there would be no
        // late answer to drop.
        Assert.True(session.RunUntil(() => net.To("/" + EndPoints.getPetDefault).Count == 1));

        // The player leaves for a fresh menu while the answer is still on its way.
        session.LoadScene(Kobu.Game.Scenes.GameSceneBuilder.BuildIndex);
        var fresh = GameScene.Current(session);
        fresh.WaitForLoadingPopup();
        // Cleared before the release, so the log checks below count only what the late answer
        // causes.
        session.Log.Clear();
        gate.SetResult();
        Assert.True(session.RunUntil(() => fresh.Logged("The answer to GET /" + EndPoints.getPetDefault)));
        session.Host.RunFor(1);

        Assert.True(fresh.Shown(fresh.Hud.panelMenu!));
        Assert.False(fresh.Shown(fresh.Loading));
        Assert.False(fresh.Shown(fresh.Hud.pnIngame!));
        Assert.False(fresh.Shown(fresh.Start));
        Assert.Null(fresh.Map.curSong);
        // Exactly one entry notes the dropped answer, and nothing reaches warning level: leaving a
        // screen early is an ordinary event and not an error.
        Assert.Single(session.Log.Entries, e => e.Message.Contains("came after its screen closed", StringComparison.Ordinal));
        Assert.DoesNotContain(session.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));

        // The fresh menu still sets a run up as usual.
        fresh.SetUpRun(0);
        // This test does not trim the song, so the new track must have as many notes as the full
        // spawn list.
        Assert.Equal(SongData.Instance.songInfos[0].listPosSpawnNote.Count, fresh.Map.notes.Count);
    }

    [Fact]
    public void WhileTheCreateGameRequestIsOutTheLoadingPopupLetsEveryTapThroughToTheRun()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        // Holds back the create-game answer for the whole run, so the popup stays up from the
        // first note to the last.
        var slowServer = new TaskCompletionSource();
        using var net = new ScriptedHandler().Hold("POST", "/" + EndPoints.createGame, slowServer.Task);
        WebRequest.UseHandler(net);
        try
        {
            scene.PressStart();
            Assert.True(session.PopupShowing(PopUpName.PopUpLoading));

            var collectedUnderThePopup = 0;
            // Adds one only while the popup is showing. Reaching 12 proves both that the taps got
            // through and that the popup never closed early.
            scene.Runner.Collected += _ => collectedUnderThePopup += session.PopupShowing(PopUpName.PopUpLoading) ? 1 : 0;

            // A third of the dashes are taps on the screen; none may land on the popup.
            Assert.True(scene.PlayToTheEnd());

            Assert.Single(net.To("/" + EndPoints.createGame));
            Assert.Equal(ShortSong, collectedUnderThePopup);
            Assert.Equal(StateGame.Win, scene.Game.stateGame);
            Assert.Equal(GameController.FullLives, scene.Runner.numLife);
        }
        finally
        {
            // Runs even when a check above fails, so the held request is not left waiting.
            // TrySetResult does not throw if the source is already completed.
            slowServer.TrySetResult();
        }
        Assert.True(session.RunUntil(() => !session.PopupShowing(PopUpName.PopUpLoading)));

        // Elsewhere the popup still holds the screen while its request runs.
        var held = new TaskCompletionSource();
        net.Hold("GET", "/" + EndPoints.getDiamond, held.Task);
        // Not awaited, because its answer is held. The next frame is enough for the popup to come
        // up.
        Kobu.Game.Net.NetworkUtils.GetDiamond();
        session.Host.Frame();
        var loading = PopUp.Instance!.singlePopupDics[PopUpName.PopUpLoading];
        // The popup decides for each request whether it takes taps, so this one must block where
        // the create-game one did not.
        Assert.True(((PopUpLoading)loading).Blocking);
        held.SetResult();
    }
}
