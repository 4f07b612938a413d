namespace Kobu.Game;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Content.Popups;
using Kobu.Game.Gameplay;
using Kobu.Game.Scenes;

/// <summary>Registers the game's packaged assets and scenes with a world.</summary>
public static class GameBoot
{
    public static void Install(World world)
    {
        // The host has set the data folder up by now: the player's own songs and recorded charts join the packaged ones.
        Resources.Register(SongData.AssetName, static () => PlayerCatalogue.Load(Platform.DataDirectory));
        PopupTemplates.Register();
        AccountPopups.Register();
        world.Scenes.Register(LoginSceneBuilder.BuildIndex, LoginSceneBuilder.Build);
        world.Scenes.Register(GameSceneBuilder.BuildIndex, GameSceneBuilder.Build);
        world.Scenes.Register(ShowroomSceneBuilder.BuildIndex, ShowroomSceneBuilder.Build);
        world.Scenes.Register(SplashSceneBuilder.BuildIndex, SplashSceneBuilder.Build);
        world.Time.FixedDeltaTime = GameTuning.FixedStep;
    }

    /// <summary>Registers the recording scene for one song (the chart author's tool).</summary>
    public static void InstallRecorder(World world, RecordSetup setup) =>
        world.Scenes.Register(RecordSceneBuilder.BuildIndex, () => RecordSceneBuilder.Build(setup));

    /// <summary>Registers everything and opens the login scene.</summary>
    public static void Start(World world)
    {
        Install(world);
        world.Scenes.LoadImmediately(LoginSceneBuilder.BuildIndex);
    }
}
