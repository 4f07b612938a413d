/*
 * Turns parsed start-up options into a running window and decides what follows the splash screen.
 * Run parks the server's start-up task and a continuation in ServerWait's static fields before it
 * opens the host, whose set-up callback installs the game and loads the splash scene. When
 * ServerWait's Update finds the task finished without a problem, it calls Begin, which goes on to
 * recording, login or a self-playing song.
 */
namespace Kobu.Game.Hosting;

using Kobu.Engine.Desktop;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Scenes;

/// <summary>The windowed game: the login scene, or with --autoplay --song N a song that plays itself.</summary>
public static class DesktopLaunch
{
    public static int Run(GameOptions options, IReadOnlyList<string> windowArgs, Task<Kobu.Server.Hosting.RunningServer?> server)
    {
        DesktopOptions window;
        try
        {
            window = DesktopOptions.Parse(windowArgs.ToArray(), out var unknown);
            if (unknown.Length > 0)
            {
                Console.Error.WriteLine("Unknown option: " + string.Join(' ', unknown));
                return 2;
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        // The game's start-up already sends warnings to the console; a second sink would print each twice.
        window.LogToConsole = false;
        Platform.UseDataDirectory(options.DataDir);
        // Self-play needs both options. With --autoplay alone RunOptions.AutoPlay is set instead;
        // with a song too it stays false, and HeadlessPlay.Begin passes the choice to the session.
        var selfPlaying = options.AutoPlay && options.SongGiven;
        RunOptions.AutoPlay = options.AutoPlay && !selfPlaying;
        // Null means success and text is the problem to show, so a failed start still leaves this
        // continuation completed successfully. A cancelled task carries no exception and yields
        // "unknown error".
        ServerWait.Pending = server.ContinueWith(static t => t.IsCompletedSuccessfully ? null : t.Exception?.GetBaseException().Message ?? "unknown error", TaskScheduler.Default);
        ServerWait.Next = world => Begin(world, options, selfPlaying);
        return DesktopHost.Run(window, world =>
        {
            GameBoot.Install(world);
            world.Scenes.LoadImmediately(SplashSceneBuilder.BuildIndex);
            if (selfPlaying && DesktopHost.Current is { } host)
            {
                // A draw measurement times the run itself, not the screens before it.
                host.MeasureDrawWhen = static () => GameController.Instance is { stateGame: StateGame.Playing, mapController.notes.Count: > 0 };
            }
        });
    }

    private static void Begin(World world, GameOptions options, bool selfPlaying)
    {
        if (options.Dev)
        {
            var dev = new SceneObject("DevTools");
            world.DontDestroyOnLoad(dev);
            dev.AddComponent<Kobu.Game.Dev.DevKeys>();
            dev.AddComponent<Kobu.Game.Dev.ConnectivityCheck>(c => c.serverUrl = Kobu.Game.Net.ServerConfig.LocalUrl);
        }
        // Recording is tested first, so it wins over both login and self-play.
        if (options.Record)
        {
            GameBoot.InstallRecorder(world, new RecordSetup(options.Song, GameSceneBuilder.SongListUrl(), () => DesktopHost.Current?.Quit()));
            world.Scenes.LoadScene(RecordSceneBuilder.BuildIndex);
            return;
        }
        if (!selfPlaying)
        {
            world.Scenes.LoadScene(LoginSceneBuilder.BuildIndex);
            return;
        }
        var session = HeadlessPlay.Begin(world, options, Console.Out);
        session.Finished += () => DesktopHost.Current?.Quit();
    }
}
