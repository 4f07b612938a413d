namespace Kobu.Game;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Content.Popups;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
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
        world.Scenes.Register(LoginSceneBuilder.BuildIndex, () => LoginSceneBuilder.Build(startup));
        world.Scenes.Register(GameSceneBuilder.BuildIndex, () => GameSceneBuilder.Build(startup));
        world.Scenes.Register(ShowroomSceneBuilder.BuildIndex, () => ShowroomSceneBuilder.Build(startup));
        world.Scenes.Register(OlderLoginSceneBuilder.BuildIndex, () => OlderLoginSceneBuilder.Build(startup));
        // A run holds its song decoded, tens of megabytes that are garbage once it ends.
        world.Scenes.ReleaseMemoryOnLeaving(GameSceneBuilder.BuildIndex);
        world.Time.FixedDeltaTime = GameTuning.FixedStep;
    }

    /// <summary>Registers the recording scene for one song (the chart author's tool).</summary>
    public static void InstallRecorder(World world, GameStartup startup, RecordSetup setup)
    {
        world.Scenes.Register(RecordSceneBuilder.BuildIndex, () => RecordSceneBuilder.Build(startup, setup));
        world.Scenes.ReleaseMemoryOnLeaving(RecordSceneBuilder.BuildIndex);
    }

    /// <summary>Registers everything and opens the login scene.</summary>
    public static void Start(World world, GameStartup startup)
    {
        Install(world, startup);
        world.Scenes.LoadImmediately(LoginSceneBuilder.BuildIndex);
    }
}
