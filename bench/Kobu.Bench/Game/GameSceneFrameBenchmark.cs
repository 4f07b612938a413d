namespace Kobu.Bench.Game;

using BenchmarkDotNet.Attributes;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Scenes;

/// <summary>
/// One steady-state frame of the game scene on the headless host while a 2,000-note song plays:
/// physics steps moving the track, showing notes, looping the ground, the runner's and the miss
/// detector's trigger contacts. Iterations are long (6,000 frames, a tenth of a second or more),
/// so a busy machine's hiccups average out; the run is set up afresh before an iteration that would
/// reach the song's end.
/// </summary>
[MemoryDiagnoser]
// Forty iterations: on a machine busy with other work fifteen left a margin near a fifth.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 40, invocationCount: FramesPerIteration)]
public class GameSceneFrameBenchmark
{
    private const int FramesPerIteration = 6000;

    // The song lasts 2,000 x 0.35 s = 700 s, 42,000 frames at 60 per second; leave its last minute out.
    private const int FramesPerRun = 38_000;

    private HeadlessHost? _host;
    private GameController _game = null!;
    private int _framesThisRun;

    [GlobalSetup]
    public void Setup() => StartRun();

    [IterationSetup]
    public void EnsureRunLastsTheIteration()
    {
        if (_framesThisRun + FramesPerIteration > FramesPerRun)
        {
            _host?.Dispose();
            // What a finished session leaves in the process-wide holders goes with it.
            GlobalVar.Reset();
            SongData.Reset();
            Resources.Clear();
            StartRun();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        _host!.Frame();
        _framesThisRun++;
    }

    private void StartRun()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60.0 });
        _host = host;
        // The game scene's builder wires the bot into the run, as a game started with autoplay does.
        GameBoot.Install(host.World, new GameStartup { AutoPlay = true });
        var song = SongData.Instance.songInfos[0];
        song.listPosSpawnNote.Clear();
        // All notes hang under one moving carrier, so a longer song would cost more per frame and
        // measure another scene; a run is started again instead.
        for (var i = 0; i < 2000; i++)
        {
            song.listPosSpawnNote.Add(0.3f - 10f * (2f + i * 0.35f));
        }
        host.LoadScene(GameSceneBuilder.BuildIndex);
        host.RunFrames(2);
        _game = GameController.Instance!;
        GlobalVar.petChosen = new PetInfo { id = "1", design_id = "1" };
        _game.characterController!.LoadData();
        _game.mapController!.LoadMap(0);
        _game.HidePanelMenu();
        _game.stateGame = StateGame.Playing;
        _game.character!.StartGame();
        _game.mapController.StartMap();
        // Warm up: pools, caches and the first notes within reach.
        host.RunFrames(600);
        _framesThisRun = 600;
    }
}
