namespace Kobu.Game;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Content.Popups;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Navigation;
using Kobu.Game.Scenes;

/// <summary>Registers the game's packaged assets and scenes with a world, the scenes built from one start-up record.</summary>
public static class GameBoot
{
    public static void Install(World world, GameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(startup);
        if (startup.Seed is { } seed)
        {
            Rng.Seed(seed);
        }
        // The player's own songs and recorded charts, from the data folder, join the packaged ones.
        Resources.Register(SongData.AssetName, () => PlayerCatalogue.Load(startup.DataDir));
        Resources.Register(ShopData.AssetName, ShopCatalogue.Create);
        PopupTemplates.Register();
        AccountPopups.Register(startup.Older);
        SettingsPopups.Register();
        world.Scenes.Register(SceneIndex.Login, () => LoginSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.Game, () => GameSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.Showroom, () => ShowroomSceneBuilder.Build(startup));
        world.Scenes.Register(SceneIndex.OlderLogin, () => OlderLoginSceneBuilder.Build(startup));
        // A run holds its song decoded, tens of megabytes that are garbage once it ends.
        world.Scenes.ReleaseMemoryOnLeaving(SceneIndex.Game);
        world.Time.FixedDeltaTime = GameTuning.FixedStep;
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
