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
/// detector's trigger contacts.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12, invocationCount: 1200)]
public class GameSceneFrameBenchmark
{
    private HeadlessHost _host = null!;
    private GameController _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60.0 });
        // The game scene's builder wires the bot into the run, as a game started with autoplay does.
        GameBoot.Install(_host.World, new GameStartup { AutoPlay = true });
        var song = SongData.Instance.songInfos[0];
        song.listPosSpawnNote.Clear();
        // 2,000 notes 0.35 s apart, about twelve minutes of song: the run plays through every iteration.
        for (var i = 0; i < 2000; i++)
        {
            song.listPosSpawnNote.Add(0.3f - 10f * (2f + i * 0.35f));
        }
        _host.LoadScene(GameSceneBuilder.BuildIndex);
        _host.RunFrames(2);
        _game = GameController.Instance!;
        GlobalVar.petChosen = new PetInfo { id = "1", design_id = "1" };
        _game.characterController!.LoadData();
        _game.mapController!.LoadMap(0);
        _game.HidePanelMenu();
        _game.stateGame = StateGame.Playing;
        _game.character!.StartGame();
        _game.mapController.StartMap();
        // Warm up: pools, caches and the first notes within reach.
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Frame();
}
