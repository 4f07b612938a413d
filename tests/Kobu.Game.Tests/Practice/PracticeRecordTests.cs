namespace Kobu.Game.Tests.Practice;

using System.Numerics;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Practice;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Rules;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// A practice as a player meets it: set up from a song's row or the pause panel, played at its speed,
/// and kept off the player's record: no game opened or closed on the server, no best, no replay.
/// </summary>
public sealed class PracticeRecordTests : IClassFixture<ServerFixture>
{
    private const string CreateGame = "/api/game/create_game";
    private const string CompleteGame = "/api/game/complete_game";

    private readonly ServerFixture _server;

    public PracticeRecordTests(ServerFixture server) => _server = server;

    [Fact]
    public void APracticeSetUpFromASongsRowNeverOpensOrClosesAGameAndKeepsNoBestNorReplay()
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        Assert.True(session.RunUntil(() => scene.Menu.songItems.Count > 0 && !session.PopupShowing(PopUpName.PopUpLoading)));
        var seen = _server.Server.Log.Lines.Count;

        session.Click(scene.Menu.songItems[0].btnPractice!);
        Assert.True(session.PopupShowing(PopUpName.Practice));
        var panel = (PracticePanel)PopUp.Instance!.singlePopupDics[PopUpName.Practice];
        for (var i = 0; i < 12; i++)
        {
            session.Click(panel.btnFaster!);
        }
        var bar = panel.barFrom!.RectTransform.ScreenRect;
        session.Host.Click(new Vector2(bar.X + bar.Width * 0.8f, bar.Center.Y));
        var plan = panel.Plan;
        Assert.Equal(1.5, plan.Speed);
        Assert.InRange(plan.FromSeconds, 60, 90);
        session.Click(panel.btnStart!);

        scene = GameScene.Current(session);
        Assert.True(session.RunUntil(() => GameController.Instance is { practice: not null } && UICOntroller.Instance?.panelStart is not null));
        scene = GameScene.Current(session);
        // The loading bar tells how far the music's stretch has got while it runs off the main thread.
        var captions = new HashSet<string>();
        Assert.True(session.RunUntil(() =>
        {
            if (scene.Loading.SceneObject.ActiveSelf)
            {
                captions.Add(scene.Loading.txtLoad!.Text);
            }
            return scene.Start.SceneObject.ActiveSelf && scene.Start.Ready;
        }, virtualSeconds: 120));
        Assert.Contains(captions, c => c.StartsWith("Getting the music ready at 150 % · ", StringComparison.Ordinal));
        scene.WaitUntilReady();
        scene.PressStart();
        Assert.Equal(1.5f, session.World.Time.TimeScale);
        var ended = false;
        scene.Game.RunEnded += _ => ended = true;
        Assert.True(session.RunUntil(() => ended, virtualSeconds: 120));

        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        var song = scene.Map.curSong!;
        // Only the notes from the picked moment were played, all of them.
        Assert.True(scene.Runner.record.Collected < song.listPosSpawnNote.Count);
        Assert.Equal(song.listPosSpawnNote.Count(p => RunConstants.BeatTimeOf(p) >= plan.FromSeconds - 0.001), scene.Runner.record.Collected);
        // The server saw the run's pet asked for, and no game opened or closed.
        var calls = _server.Server.Log.Lines.Skip(seen).Where(l => l.Contains("/api/", StringComparison.Ordinal)).ToList();
        Assert.Contains(calls, l => l.Contains(Kobu.Game.Net.EndPoints.getPetDefault, StringComparison.Ordinal));
        Assert.DoesNotContain(calls, l => l.Contains(CreateGame, StringComparison.Ordinal) || l.Contains(CompleteGame, StringComparison.Ordinal));
        Assert.Null(scene.Game.ReplayPath);
        Assert.False(Directory.Exists(Path.Combine(session.Host.DataDirectory, ReplayStore.FolderName)) && Directory.EnumerateFiles(Path.Combine(session.Host.DataDirectory, ReplayStore.FolderName)).Any());
        Assert.Equal(0, PlayerSettings.BestScore(song));
        // The card says what the run was, and the game's speed is back for the card.
        var results = World.Current.FindObjectOfType<RunResults>()!;
        Assert.Equal(results.Posting.Text, results.winNote!.Text);
        var note = results.winNote.Text;
        Assert.StartsWith($"Practice · from {PracticePlan.Clock(plan.FromSeconds)} · 150 %", note, StringComparison.Ordinal);
        Assert.Equal(1f, session.World.Time.TimeScale);
    }

    [Fact]
    public void APlayedRunOpensAndClosesItsGameOnTheServerAsTheLogShowsIt()
    {
        // The other side of the check above: the server's log does name these calls when a run makes them.
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        GameScene.TrimSong(0, 3);
        var seen = _server.Server.Log.Lines.Count;
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(session.RunUntil(() => scene.Game.stateGame != StateGame.Playing && scene.Game.ResultSent.IsCompleted, virtualSeconds: 60));
        var calls = _server.Server.Log.Lines.Skip(seen).ToList();
        Assert.Contains(calls, l => l.Contains(CreateGame, StringComparison.Ordinal));
        Assert.Contains(calls, l => l.Contains(CompleteGame, StringComparison.Ordinal));
    }

    [Fact]
    public void MusicThatCannotBeMadeReadySaysWhyAndTheRunPlaysWithoutItRatherThanOffItsBeats()
    {
        // A fault the real stretch cannot be made to show on demand (it fails only out of memory).
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        GameScene.TrimSong(1, 3);
        scene.Download.prepareMusic = _ => Task.FromException<Kobu.Engine.Audio.AudioClip>(new OutOfMemoryException("no room for the stretched song"));
        scene.SetUpRun(1);
        Assert.StartsWith("The music could not be made ready for this practice (no room for the stretched song).", session.NoticeText(), StringComparison.Ordinal);
        Assert.Null(scene.Download._audio);
        PopUp.Instance!.ClosePopUp(PopUpName.Notice);
        scene.PressStart();
        Assert.Null(scene.Game.audioSong!.Clip);
    }

    [Fact]
    public void ALostPracticeKeepsWhereItWasLostAndTheSetUpStartsThereAgain()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        var plan = new PracticePlan(1, fromSeconds: 30, speed: 1);
        scene.Game.practice = plan;
        scene.Game.LoadData(1);
        scene.WaitUntilReady();
        scene.PressStart();
        // Nobody dashes: the third note to pass ends the practice.
        Assert.True(session.RunUntil(() => scene.Game.stateGame == StateGame.Loss, virtualSeconds: 120));

        var song = scene.Map.curSong!;
        var third = song.listPosSpawnNote.Select(p => RunConstants.BeatTimeOf(p)).Where(t => t >= plan.FromSeconds).Order().ElementAt(2);
        var lost = PracticeSession.LostAt(song);
        Assert.NotNull(lost);
        // A note is missed once it has passed the runner and reached the detector behind it.
        Assert.InRange(lost.Value, third, third + 0.5);
        Assert.Equal(0, PlayerSettings.BestScore(song));
        Assert.Equal(1f, session.World.Time.TimeScale);

        var panel = PopUp.Instance!.ShowPopUp<PracticePanel>(PopUpName.Practice, false);
        panel.Open(1);
        Assert.Equal(0, panel.FromSeconds);
        session.Click(panel.btnFromLoss!);
        Assert.Equal(Math.Round(lost.Value, 1), panel.FromSeconds);
    }

    [Fact]
    public void APausedPracticeGoesOnAtItsSpeedAndThePausePanelsPracticeStartsWhereTheRunStands()
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.Game.practice = new PracticePlan(1, fromSeconds: 20, speed: 0.75);
        scene.Game.LoadData(1);
        scene.WaitUntilReady();
        scene.PressStart();
        session.Host.RunFor(3);

        scene.Controls.Pause();
        Assert.Equal(0f, session.World.Time.TimeScale);
        session.Click(GameScene.Button(scene.Pause, "Continue"));
        Assert.Equal(0.75f, session.World.Time.TimeScale);

        session.Host.RunFor(1);
        scene.Controls.Pause();
        var now = scene.Game.practice!.SongTimeAt(scene.Game.RunClock);
        session.Click(GameScene.Button(scene.Pause, "Practice"));
        var panel = (PracticePanel)PopUp.Instance!.singlePopupDics[PopUpName.Practice];
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(Math.Round(now, 1), panel.FromSeconds);
        // Four real seconds at 75 % from the lead-in at 18 s.
        Assert.InRange(now, 18 + 3 * 0.75, 18 + 4 * 0.75 + 0.1);
    }
}
