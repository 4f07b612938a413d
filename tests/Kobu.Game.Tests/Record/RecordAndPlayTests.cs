/*
 * Drives the chart recorder headlessly with keys, pad buttons and clicks, and checks what it
 * saves, warns about and leaves behind. Each test opens its session through Recorder, which points
 * the game at a temporary data folder, waits for the music and counts departures in _left. Press
 * feeds key chords in over whole frames. The first test goes on to a second session on the same
 * folder, where an AutoPlayer runs the saved chart and an ArrivalProbe times its notes against the
 * taps. The folder must therefore outlive the sessions, and Dispose deletes it.
 */
namespace Kobu.Game.Tests.Record;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Record;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

public sealed class RecordAndPlayTests : IClassFixture<ServerFixture>, IDisposable
{
    private const int Song = 1;

    private readonly ServerFixture _server;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kobu-record-").FullName;
    /// <summary>
    /// Counts how often the recorder's leave callback has run. xunit builds a new instance of the
    /// class for every test, so it starts at 0 and the data folder starts empty.
    /// </summary>
    private int _left;

    public RecordAndPlayTests(ServerFixture server) => _server = server;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Opens the recorder scene for Song and returns once its start button can be pressed, as input
    /// sent earlier would meet a recorder still waiting for its music. InstallRecorder comes before
    /// LoadScene so the setup is in place when the scene is built. The caller disposes the session.
    /// </summary>
    private GameSession Recorder(out RecordController recorder)
    {
        var session = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = _dataDir });
        GameBoot.InstallRecorder(session.World, session.Startup, new RecordSetup(Song, () => _left++));
        session.LoadScene(RecordSceneBuilder.BuildIndex);
        recorder = session.World.FindObjectOfType<RecordController>()!;
        var start = recorder.btnStart!;
        Assert.True(session.RunUntil(() => start.Interactable), "the music never arrived");
        return session;
    }

    /// <summary>
    /// Holds the keys down together for one frame, so a chord such as Ctrl+S is seen whole, then
    /// releases them and runs a second frame so that the next press of the same key counts as a new
    /// one.
    /// </summary>
    private static void Press(GameSession session, params Key[] keys)
    {
        foreach (var key in keys)
        {
            session.Host.Input.HoldKey(key);
        }
        session.Host.Frame();
        foreach (var key in keys)
        {
            session.Host.Input.ReleaseKey(key);
        }
        session.Host.Frame();
    }

    [Fact]
    public void TapsRecordedOnASchedulePlayAsTheSongsSavedChartAndTheirNotesArriveAtTheTaps()
    {
        double[] schedule = [2.5, 3.1, 3.9, 4.45, 5.0, 5.8, 6.3, 7.2];
        var taps = new List<double>();
        using (var session = Recorder(out var recorder))
        {
            var marker = recorder.marker!;
            var startedAt = 0.0;
            marker.Started += () => startedAt = session.World.Time.UnscaledTime;
            // Takes the time of the note actually added, not the scheduled one: RunUntil stops on
            // the first frame at or past the schedule, so the two can differ slightly. These
            // measured times are what the arrivals are compared with later.
            recorder.creatMap!.PositionAdded += _ =>
            {
                if (marker.Running)
                {
                    taps.Add(session.World.Time.UnscaledTime - startedAt);
                }
            };
            // A tap before the start must add no note.
            Press(session, Key.Space);
            Assert.Empty(recorder.creatMap.listPos);

            Press(session, Key.Enter);
            Assert.True(marker.Running);
            for (var i = 0; i < schedule.Length; i++)
            {
                var at = schedule[i];
                Assert.True(session.RunUntil(() => session.World.Time.UnscaledTime - startedAt >= at));
                // Even entries use Space and odd ones Right Alt, so both keys are shown to record
                // a note.
                Press(session, i % 2 == 0 ? Key.Space : Key.RightAlt);
            }
            Press(session, Key.LeftControl, Key.S);

            Assert.Equal(schedule.Length, taps.Count);
            Assert.StartsWith($"Saved {schedule.Length} notes", recorder.Status, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(_dataDir, "charts", Song + ".json")));
            // With the taps saved, a single Escape leaves without a warning.
            Press(session, Key.Escape);
            Assert.Equal(1, _left);
        }

        // A new launch: the catalogue comes from the data folder again, with the saved chart for the song.
        using var play = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = _dataDir });
        play.NewSignedInPlayer();
        var scene = GameScene.Load(play);
        scene.SetUpRun(Song);
        Assert.Equal(schedule.Length, scene.Map.notes.Count);
        scene.Map.SceneObject.AddComponent<AutoPlayer>(a =>
        {
            a.mapController = scene.Map;
            a.character = scene.Runner;
            a.gameController = scene.Game;
        });
        var probe = scene.Map.SceneObject.AddComponent<ArrivalProbe>(p => p.map = scene.Map);
        // Hooked up before PressStart, because the probe counts steps only from the moment play
        // begins.
        scene.Game.PlayStarted += probe.Begin;
        scene.PressStart();
        Assert.True(play.RunUntil(() => scene.Game.stateGame != StateGame.Playing, virtualSeconds: 30));

        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        Assert.Equal(GameTuning.Lives, scene.Runner.numLife);
        Assert.Equal(taps.Count, probe.Arrivals.Count);
        for (var i = 0; i < taps.Count; i++)
        {
            // Arrivals are whole multiples of the physics step while taps fall on frames, so up to
            // one step of difference is allowed, plus a hair for rounding.
            Assert.True(Math.Abs(probe.Arrivals[i] - taps[i]) <= GameTuning.FixedStep + 1e-6,
                $"note {i} arrived {probe.Arrivals[i]:F3} s into the song; its tap was at {taps[i]:F3} s");
        }
    }

    [Fact]
    public void ACtrlSQuickerThanAFrameSavesAndSAloneDoesNot()
    {
        using var session = Recorder(out var recorder);
        var input = session.Host.Input;
        Press(session, Key.Enter);
        session.Host.RunFor(2.2);
        Press(session, Key.Space);

        input.TapKey(Key.S);
        session.Host.Frame();
        Assert.False(File.Exists(Path.Combine(_dataDir, "charts", Song + ".json")));

        // Ctrl goes down in one frame; S goes down and up, and Ctrl up, before the next.
        input.HoldKey(Key.RightControl);
        session.Host.Frame();
        input.ReleaseKey(Key.RightControl);
        // By the time the frame runs neither key is down any more, so the save depends on the
        // presses made since the last frame, not on what is held.
        input.TapKey(Key.S);
        session.Host.Frame();

        Assert.StartsWith("Saved 1 notes", recorder.Status, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_dataDir, "charts", Song + ".json")));
    }

    [Fact]
    public void ThePadStartsTheRecorderTapsNotesWithinAFrameAndLeavesWithB()
    {
        using var session = Recorder(out var recorder);
        var input = session.Host.Input;
        input.ConnectPad();
        session.Host.Frame();

        // The button goes down and up before the frame runs, and must still count.
        input.TapButton(PadButton.A);
        session.Host.Frame();
        Assert.True(recorder.marker!.Running);
        session.Host.RunFor(2.2);
        input.TapButton(PadButton.RightShoulder);
        session.Host.Frame();
        session.Host.RunFor(0.5);
        input.TapButton(PadButton.X);
        session.Host.Frame();
        Assert.Equal(2, recorder.creatMap!.listPos.Count);

        // Unsaved taps: the first B warns, the second leaves.
        input.TapButton(PadButton.B);
        session.Host.Frame();
        Assert.Equal(0, _left);
        input.TapButton(PadButton.B);
        session.Host.Frame();
        Assert.Equal(1, _left);
    }

    [Fact]
    public void TheRecorderOpensAndRecordsWithoutAnErrorInTheLog()
    {
        var log = new MemoryLogSink();
        // The sink is added before the recorder opens so that errors while loading are caught too.
        // Debug's sinks are shared, hence the removal in finally even when an assertion fails.
        Debug.AddSink(log);
        try
        {
            using var session = Recorder(out var recorder);
            Press(session, Key.Enter);
            session.Host.RunFor(1.0);

            Assert.True(recorder.marker!.Running);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void EscapeAsksOnceWhenTapsAreUnsavedAndResetChartBringsTheShippedChartBack()
    {
        var charts = Path.Combine(_dataDir, "charts");
        Directory.CreateDirectory(charts);
        // Written before the session starts, since the saved chart is picked up on loading; the
        // assertion on song's list below proves it was.
        File.WriteAllText(Path.Combine(charts, Song + ".json"), "{\"listPosSpawnNote\":[-30,-40]}");
        using var session = Recorder(out var recorder);
        var song = SongData.Instance.songInfos[Song];
        Assert.Equal([-30f, -40f], song.listPosSpawnNote);

        Press(session, Key.Enter);
        session.Host.RunFor(2.2);
        Press(session, Key.Space);
        Press(session, Key.Escape);
        Assert.Equal(RecordController.UnsavedWarning, recorder.Status);
        Assert.Equal(0, _left);

        session.Click(recorder.btnReset!);
        Assert.False(File.Exists(Path.Combine(charts, Song + ".json")));
        // song was fetched before the reset, so this also shows that the reset changes the
        // catalogue entry already in use, not just the file.
        Assert.Equal(SongCatalogue.LoadPackaged().songInfos[Song].listPosSpawnNote, song.listPosSpawnNote);
        Assert.StartsWith("The song's own chart is back", recorder.Status, StringComparison.Ordinal);

        Press(session, Key.Escape);
        Assert.Equal(1, _left);
    }

    /// <summary>The song time, in physics steps since play began, at which each note comes to 0.5 units before the runner.</summary>
    private sealed class ArrivalProbe : Behaviour
    {
        public Kobu.Game.Gameplay.Track.MapController? map;

        /// <summary>
        /// Steps counted since Begin; -1 means play has not begun and FixedUpdate does nothing.
        /// </summary>
        private int _steps = -1;

        public List<double> Arrivals { get; } = new();

        public void Begin() => _steps = 0;

        protected override void FixedUpdate()
        {
            if (_steps < 0 || map is null)
            {
                return;
            }
            // Play began with one move; every step since brought one more.
            _steps++;
            // Arrivals.Count doubles as the index of the next note, so notes must come in order of
            // arrival. The loop lets several notes share one step. A note destroyed before it was
            // recorded stops the count there, which the test sees as too few arrivals. The 1e-4
            // absorbs float rounding at the 0.5 mark.
            while (Arrivals.Count < map.notes.Count && map.notes[Arrivals.Count] is { IsDestroyed: false } note && note.Transform.Position.Z <= 0.5f + 1e-4f)
            {
                // The first FixedUpdate after Begin makes the count 1, so a note found on the
                // tenth is put at 10 × FixedStep.
                Arrivals.Add(_steps * (double)GameTuning.FixedStep);
            }
        }
    }
}
