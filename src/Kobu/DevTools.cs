namespace Kobu;

using Kobu.Engine.Scenes;
using Kobu.Game;
using Kobu.Game.Dev;

/// <summary>--dev: the developer's key script and the connectivity check, on one object that outlives scene loads.</summary>
public static class DevTools
{
    public static SceneObject Install(World world, GameStartup startup)
    {
        var dev = new SceneObject("DevTools");
        world.DontDestroyOnLoad(dev);
        dev.AddComponent<DevKeys>();
        dev.AddComponent<ConnectivityCheck>(c => c.serverUrl = startup.Servers.SelectedUrl);
        return dev;
    }
}
