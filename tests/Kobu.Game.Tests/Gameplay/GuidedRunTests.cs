/*
 * Checks the guided first run from both ends: the chart it is cut from, and the play session
 * around it. The chart test works on the packaged songs alone, while the others drive a whole game
 * session against a server shared by the class. Those tests open a session, sign in a new player,
 * load the scene and then start a run, in that order, because who is signed in and what has been
 * marked as played decide whether the run is guided. Leaving a run builds a new game controller,
 * so they wait on a condition over virtual time and then inspect the new scene.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Rules;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>A new player's first run: short, guided, impossible to lose, skippable, and never on the server.</summary>
public class GuidedRunTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The leading slash makes these comparable with Uri.AbsolutePath, which starts with one.
    /// </summary>
    private const string CreateGamePath = "/" + EndPoints.createGame;
    private const string CompleteGamePath = "/" + EndPoints.completeGame;
    /// <summary>
    /// xUnit builds one fixture for the class and a new test object per case, so state on the
    /// server outlives a test; each session signs in its own new player.
    /// </summary>
    private readonly ServerFixture _server;

    public GuidedRunTests(ServerFixture server) => _server = server;

    [Fact]
    public void TheGuidedChartIsASparseStartOfEachShippedSongsEasyChart()
    {
        foreach (var song in SongCatalogue.LoadPackaged().songInfos)
        {
            var notes = song.listPosEasy;
            Assert.NotEmpty(notes);
            Assert.Equal(notes, GuidedRun.SourceOf(song));
            var guided = GuidedRun.ChartOf(notes);
            var times = guided.Select(RunConstants.BeatTimeOf).ToArray();
            var first = notes.Min(RunConstants.BeatTimeOf);
            // The larger of the two limits wins: if ChartBeat.Seconds gives 0.5 and MinGapSeconds
            // is no more than 1, the gap is 1.0 s and neighbours pass from 0.989 s apart, given
            // the tolerance below.
            var gap = Math.Max(2 * ChartBeat.Seconds(notes), GuidedRun.MinGapSeconds);

            // The upper bound is an integer division, so 41 source notes allow at most 20 guided
            // ones. A source chart of fewer than 16 notes can't pass, as half of it falls below 8.
            Assert.InRange(guided.Count, 8, notes.Count / 2);
            // The song's own positions, so each note stays on its beat of the music.
            Assert.All(guided, p => Assert.Contains(p, notes));
            Assert.All(times, t => Assert.InRange(t, first, first + GuidedRun.Seconds));
            Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First >= gap - 0.011, $"{song.songName}: notes {pair.Second - pair.First:0.000} s apart"));
        }
    }

    [Fact]
    public void ANewPlayersFirstRunIsGuidedShowsTheBoundKeysUntilBothLanesAreDashedAndCannotBeLost()
    {
        using var session = GuidedSession();
        session.NewSignedInPlayer();
        // Only the left lane is rebound, so the hint texts show that each lane reads its own
        // binding: J on the left, D still on the right.
        Assert.True(PlayerSettings.TryBind(KeyAction.Left, Key.J, out _));
        // Taken before the scene loads, so that the check at the end covers the guided run as well
        // as the set-up of the run after it.
        var tap = session.Tap();
        var scene = GameScene.Load(session);
        var hints = Hints(session);

        scene.SetUpRun(0);

        Assert.True(scene.Game.IsGuided);
        var song = SongData.Instance.songInfos[0];
        Assert.Equal(GuidedRun.ChartOf(song.listPosEasy).Count, scene.Map.notes.Count);
        Assert.True(hints.HintsShown);
        Assert.Contains("J or ←", hints.leftHint!.Text, StringComparison.Ordinal);
        Assert.Contains("D or →", hints.rightHint!.Text, StringComparison.Ordinal);
        Assert.True(hints.btnSkip!.SceneObject.ActiveInHierarchy);

        scene.PressStart();
        session.Host.TapKey(Key.J);
        Assert.True(hints.DashedLeft);
        Assert.True(hints.HintsShown);
        // A second dash to the same side must not hide the hints: they go by lanes dashed, not by
        // the number of dashes.
        session.Host.TapKey(Key.J);
        Assert.True(hints.HintsShown);
        session.Host.TapKey(Key.Right);
        Assert.False(hints.HintsShown);

        // Every other note gets past: a miss shows, and no life goes.
        var lives = new List<int>();
        // Lives are read at each miss, not just at the end, so a life lost and later given back
        // would still show.
        scene.MissDetector.Missed += _ => lives.Add(scene.Runner.numLife);
        Assert.True(session.RunUntil(() => scene.Game.stateGame != StateGame.Playing, virtualSeconds: 90));

        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        // Assert.All passes on an empty list, so this count gives the next check something to bite
        // on. It leaves room for two notes that were not missed: 12 notes need at least 10 misses.
        Assert.True(lives.Count >= scene.Map.notes.Count - 2, $"{lives.Count} misses of {scene.Map.notes.Count} notes");
        Assert.All(lives, l => Assert.Equal(GameController.FullLives, l));
        // The judge keeps its own count of lives apart from the runner's, and both must stay full.
        Assert.Equal(RunConstants.Lives, scene.Game.Judge!.Lives);
        Assert.Equal(RunOutcome.Won, scene.Game.Judge.Outcome);
        Assert.True(scene.Shown(scene.Hud.pnWin!));
        session.Host.Frame();
        Assert.Equal(Texts.Get("guided.cardNote"), Widgets.Find<UiText>(session.World, "PanelWin/Card/Posting").Text);
        Assert.False(hints.overlay!.ActiveInHierarchy);
        Assert.All(hints.watchButtons, w => Assert.False(w.SceneObject.ActiveInHierarchy));
        Assert.Null(scene.Game.ReplayPath);
        // Finishing the run is what ends new-player status, and so PLAY AGAIN below leads to an
        // unguided run.
        Assert.False(GuidedRun.IsNewPlayer());

        // PLAY AGAIN is the song's real run, and nothing of the guided one reached the server.
        session.Click(GameScene.Button(scene.Hud.pnWin!, "Replay"));
        var next = GameScene.Current(session);
        Assert.True(session.RunUntil(() => GameController.Instance is { } g && g.id == 0 && g.mapController!.notes.Count > 0 && next.Start.SceneObject.ActiveSelf, virtualSeconds: 30));
        Assert.False(next.Game.IsGuided);
        // The real run takes listPosSpawnNote, whereas the guided one was cut from listPosEasy.
        Assert.Equal(song.listPosSpawnNote.Count, next.Map.notes.Count);
        Assert.False(Hints(session).overlay!.ActiveInHierarchy);
        Assert.DoesNotContain(tap.Sent, r => r.Uri.AbsolutePath is CreateGamePath or CompleteGamePath);
    }

    public static TheoryData<string> Skips => ["Skip button", "Escape"];

    [Theory]
    [MemberData(nameof(Skips))]
    public void SkippingLeavesTheGuidedRunForTheSongsRealRun(string how)
    {
        using var session = GuidedSession();
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(1);
        scene.PressStart();
        // Kept so the wait below can tell the controllers apart: the guided run also has id 1 and
        // a filled note list, so those two conditions alone could match it.
        var guidedRun = scene.Game;
        Assert.True(guidedRun.IsGuided);

        if (how == "Escape")
        {
            session.Host.TapKey(Key.Escape);
        }
        else
        {
            session.Click(Hints(session).btnSkip!);
        }

        var next = GameScene.Current(session);
        Assert.True(session.RunUntil(() => GameController.Instance is { } g && !ReferenceEquals(g, guidedRun) && g.id == 1 && g.mapController!.notes.Count > 0 && next.Start.SceneObject.ActiveSelf, virtualSeconds: 30),
            "the song's own run was not set up");
        Assert.False(next.Game.IsGuided);
        Assert.Equal(SongData.Instance.songInfos[1].listPosSpawnNote.Count, next.Map.notes.Count);
        // Escape has to skip without leaving the pause panel open or the clock stopped in the new
        // run.
        Assert.False(next.Pause.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, session.World.Time.TimeScale);
        Assert.False(GuidedRun.IsNewPlayer());
    }

    /// <summary>
    /// Unlike a skip, a restart doesn't count as having played, so the new controller must be
    /// guided again with the same chart.
    /// </summary>
    [Fact]
    public void RestartingTheGuidedRunFromThePausePanelPlaysItAgain()
    {
        using var session = GuidedSession();
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(1);
        scene.PressStart();
        var guidedRun = scene.Game;

        scene.Controls.Pause();
        session.Click(GameScene.Button(scene.Pause, "Restart"));

        var next = GameScene.Current(session);
        Assert.True(session.RunUntil(() => GameController.Instance is { } g && !ReferenceEquals(g, guidedRun) && g.mapController!.notes.Count > 0 && next.Start.SceneObject.ActiveSelf, virtualSeconds: 30),
            "no run was set up after the restart");
        Assert.True(next.Game.IsGuided);
        Assert.Equal(GuidedRun.ChartOf(SongData.Instance.songInfos[1].listPosEasy).Count, next.Map.notes.Count);
    }

    /// <summary>
    /// The descriptions are also input: the test looks for "bot", "another" and "on record" in them
    /// to choose its set-up, so rewording a row can change what it tests.
    /// </summary>
    public static TheoryData<string, bool> Players => new()
    {
        { "a new player", true },
        { "a player with a run on record here", false },
        { "a new player after another player's runs", true },
        { "a new player whose runs a bot plays", false },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void OnlyAPlayerWithNoRunOnRecordOnThisMachineGetsTheGuidedRunByItself(string who, bool guided)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl, s => s with { GuidedFirstRun = true, AutoPlay = who.Contains("bot", StringComparison.Ordinal) });
        if (who.Contains("another", StringComparison.Ordinal))
        {
            session.NewSignedInPlayer();
            // Must come before the second sign-in: the mark belongs to the first player, and the
            // next one still counts as new.
            GuidedRun.MarkPlayed();
        }
        session.NewSignedInPlayer();
        if (who.Contains("on record", StringComparison.Ordinal))
        {
            GuidedRun.MarkPlayed();
        }
        var scene = GameScene.Load(session);

        scene.SetUpRun(2);

        Assert.Equal(guided, scene.Game.IsGuided);
        Assert.Equal(guided, Hints(session).overlay!.ActiveInHierarchy);
    }

    [Fact]
    public void SettingsPlayTheGuidedRunAgainForAPlayerWhoHasPlayed()
    {
        using var session = GuidedSession();
        session.NewSignedInPlayer();
        GuidedRun.MarkPlayed();
        // Stored before the scene loads, so the menu opens on song 3; the guided run started from
        // the settings must then have id 3.
        Platform.Settings.SetInt(DataCache.song, 3);
        var scene = GameScene.Load(session);
        // Index 3 needs at least four items in the list, and the loading popup must be gone before
        // the menu is clicked.
        Assert.True(session.RunUntil(() => scene.Menu.songItems.Count > 3 && !session.PopupShowing(PopUpName.PopUpLoading)));

        var menuScene = scene.Game;
        session.Click(scene.Menu.btnSettings!);
        var settings = session.Popup<SettingsPanel>(PopUpName.Settings)!;
        Assert.True(session.PopupShowing(PopUpName.Settings));
        session.Click(settings.guidedRun!);

        Assert.False(session.PopupShowing(PopUpName.Settings));
        var next = GameScene.Current(session);
        Assert.True(session.RunUntil(() => GameController.Instance is { } g && !ReferenceEquals(g, menuScene) && g.mapController!.notes.Count > 0 && next.Start.SceneObject.ActiveSelf, virtualSeconds: 30),
            "no run was set up after the settings' button");
        Assert.True(next.Game.IsGuided);
        Assert.Equal(3, next.Game.id);
        Assert.True(Hints(session).HintsShown);
        // Asked for once: the run after it is the song's own.
        Assert.False(GuidedRun.Requested);
    }

    private GameSession GuidedSession() => GameSession.WithShortMusic(_server.BaseUrl, s => s with { GuidedFirstRun = true });

    /// <summary>
    /// Searches the world on each call, so call it again after a scene change instead of keeping an
    /// earlier result.
    /// </summary>
    private static GuidedHints Hints(GameSession session) => session.World.FindObjectOfType<GuidedHints>()!;
}
