namespace Kobu.Game;

using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Content.Popups;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Scenes;

/// <summary>Registers the game's packaged assets and scenes with a world.</summary>
public static class GameBoot
{
    public static void Install(World world)
    {
        Resources.Register(SongData.AssetName, SongCatalogue.LoadPackaged);
        Resources.Register(ShopData.AssetName, ShopCatalogue.Create);
        PopupTemplates.Register();
        AccountPopups.Register();
        world.Scenes.Register(LoginSceneBuilder.BuildIndex, LoginSceneBuilder.Build);
        world.Scenes.Register(GameSceneBuilder.BuildIndex, GameSceneBuilder.Build);
        world.Scenes.Register(ShowroomSceneBuilder.BuildIndex, ShowroomSceneBuilder.Build);
        world.Scenes.Register(SplashSceneBuilder.BuildIndex, SplashSceneBuilder.Build);
        world.Time.FixedDeltaTime = GameTuning.FixedStep;
    }

    /// <summary>Registers everything and opens the login scene.</summary>
    public static void Start(World world)
    {
        Install(world);
        world.Scenes.LoadImmediately(LoginSceneBuilder.BuildIndex);
    }
}
