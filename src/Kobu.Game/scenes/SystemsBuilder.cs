namespace Kobu.Game.Scenes;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using Kobu.Game.Ui;

/// <summary>
/// The objects every scene holds: the process-wide dispatcher, popup layer, observer and game-play
/// manager (a reloaded scene's copies remove themselves), and the scene's own main-thread queue.
/// </summary>
public static class SystemsBuilder
{
    public static void Build(GameStartup startup)
    {
        new SceneObject(nameof(MainThreadQueue)).AddComponent<MainThreadQueue>();
        new SceneObject(nameof(Observer)).AddComponent<Observer>();
        new SceneObject(nameof(GamePlayManager)).AddComponent<GamePlayManager>();
        new SceneObject(nameof(WindowKeys)).AddComponent<WindowKeys>();
        new SceneObject(nameof(AccessibilityApply)).AddComponent<AccessibilityApply>();
        new SceneObject(nameof(NetworkManager)).AddComponent<NetworkManager>(n =>
        {
            n._DefineServer = startup.Servers.Selected;
            n.urls.Clear();
            n.urls.AddRange(startup.Servers.All);
        });
        var layer = UiFactory.CreateCanvas("PopUpLayer", Canvas.PopupSortOrder);
        var popUp = layer.SceneObject.AddComponent<PopUp>();
        layer.SceneObject.AddComponent<PopupEscape>(e => e.popUp = popUp);
    }
}
