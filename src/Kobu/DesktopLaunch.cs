namespace Kobu;

using Kobu.Engine.Desktop;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Server.Hosting;

/// <summary>The windowed game: the login scene, or with --autoplay --song N a song that plays itself.</summary>
public static class DesktopLaunch
{
    public static int Run(GameOptions options, IReadOnlyList<string> windowArgs, ServerAddresses addresses, Task<RunningServer?> server)
    {
        DesktopOptions window;
        try
        {
            window = DesktopOptions.Parse(windowArgs.ToArray(), out var unknown);
            if (unknown.Length > 0)
            {
                Console.Error.WriteLine($"Unknown option: {string.Join(' ', unknown)} (kobu --help lists the options).");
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
        window.Title = GameInfo.Name;
        window.Icon = GameIcon.Paint(256);
        Platform.UseDataDirectory(options.DataDir);
        // The size the player left the window at, unless the command line names one.
        if (PlayerSettings.WindowSize is { } size && !windowArgs.Contains("--width") && !windowArgs.Contains("--height"))
        {
            window.Width = size.Width;
            window.Height = size.Height;
        }
        // The command line's level holds for this launch only; otherwise the one chosen in Settings.
        window.Quality ??= PlayerSettings.Quality;
        // The splash speaks the player's language too.
        GameBoot.UseLanguage(options.Language);
        var selfPlaying = (options.AutoPlay && options.SongGiven) || options.Replay is not null;
        return DesktopHost.Run(window, world =>
        {
            // The scenes are built from the start-up record, which needs the embedded server's address:
            // the splash awaits its start, then installs the game on the frame loop's thread.
            world.Scenes.Register(SceneIndex.Splash, () => SplashSceneBuilder.Build(server, w => Begin(w, ServerSetup.Startup(options, addresses, server.Result), options, selfPlaying)));
            world.Scenes.LoadImmediately(SceneIndex.Splash);
            if (PlayerSettings.Fullscreen || window.Fullscreen)
            {
                Platform.Window.SetFullscreen(true);
            }
            if (selfPlaying && DesktopHost.Current is { } host)
            {
                // A draw measurement times the run itself, not the screens before it.
                host.MeasureDrawWhen = static () => GameController.Instance is { stateGame: StateGame.Playing, mapController.notes.Count: > 0 };
            }
        });
    }

    private static void Begin(World world, GameStartup startup, GameOptions options, bool selfPlaying)
    {
        GameBoot.Install(world, startup);
        if (options.Dev)
        {
            DevTools.Install(world, startup);
        }
        if (options.Record)
        {
            GameBoot.InstallRecorder(world, startup, new RecordSetup(options.Song, static () => DesktopHost.Current?.Quit()));
            world.Scenes.LoadScene(SceneIndex.Record);
            return;
        }
        if (!selfPlaying)
        {
            world.Scenes.LoadScene(SceneIndex.Login);
            return;
        }
        var session = HeadlessPlay.Begin(world, startup, options, Console.Out);
        session.Finished += () => DesktopHost.Current?.Quit();
    }
}
