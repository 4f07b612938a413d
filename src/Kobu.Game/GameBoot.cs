namespace Kobu.Game;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Content.Popups;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Songs;

/// <summary>Registers the game's packaged assets and scenes with a world, the scenes built from one start-up record.</summary>
public static class GameBoot
{
    /// <summary>
    /// The one reset point of the process-wide state, the game's and the engine's: the signed-in player, the
    /// catalogue, the notices shown once a process, the assets and the web requests' handler, as a fresh process
    /// has them. A host that runs launch after launch in one process (the tests) calls it between them.
    /// </summary>
    public static void ResetProcessState()
    {
        GlobalVar.Reset();
        LoginController.instance = null;
        SongData.Reset();
        DownloadSong.ResetNotices();
        Leaderboard.LastPlayedChart.Reset();
        GameController.ReplayToWatch = null;
        GuidedRun.Requested = false;
        Gameplay.Practice.PracticeSession.Reset();
        Gameplay.Practice.PracticeMusic.Forget();
        ProcessState.Reset();
        Texts.Reset();
    }

    public static void Install(World world, GameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(startup);
        if (startup.Seed is { } seed)
        {
            Rng.Seed(seed);
        }
        UseLanguage(startup.Language);
        // The player's own songs and recorded charts, from the data folder, join the packaged ones.
        Resources.Register(SongData.AssetName, () => PlayerCatalogue.Load(startup.DataDir));
        Resources.Register(ShopData.AssetName, ShopCatalogue.Create);
        PopupTemplates.Register();
        AccountPopups.Register(startup.Older);
        SettingsPopups.Register();
        PracticePopups.Register();
        world.Scenes.Register(SceneIndex.Login, () => LoginSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.Game, () => GameSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.Showroom, () => ShowroomSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.OlderLogin, () => OlderLoginSceneBuilder.Build(startup));
        // A run holds its song decoded, tens of megabytes that are garbage once it ends.
        world.Scenes.ReleaseMemoryOnLeaving(SceneIndex.Game);
        world.Time.FixedDeltaTime = GameTuning.FixedStep;
    }

    /// <summary>Speaks the launch's language: `--lang`'s, else the one chosen in Settings, else the system's, else English.</summary>
    public static void UseLanguage(string? commandLine)
    {
        Texts.Use(LanguageChoice.Pick(commandLine, PlayerSettings.Language, LanguageChoice.FromSystem()));
        // Again once the real window is up: the choice may have been made before it opened.
        Texts.PrepareGlyphs();
    }

    /// <summary>Registers the recording scene for one song (the chart author's tool).</summary>
    public static void InstallRecorder(World world, GameStartup startup, RecordSetup setup)
    {
        world.Scenes.Register(SceneIndex.Record, () => RecordSceneBuilder.Build(startup, setup));
        world.Scenes.ReleaseMemoryOnLeaving(SceneIndex.Record);
    }

    /// <summary>Registers everything and opens the login scene.</summary>
    public static void Start(World world, GameStartup startup)
    {
        Install(world, startup);
        world.Scenes.LoadImmediately(SceneIndex.Login);
    }
}
