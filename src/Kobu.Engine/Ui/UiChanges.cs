namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// Where a change that can move or hide a widget is reported, so the UI system lays out and hit
/// tests again only after one. Changes outside every canvas tree (the 3D scene) are ignored.
/// The scene's own objects report through <see cref="ISceneWatcher"/>, which the UI system is.
/// </summary>
internal static class UiChanges
{
    public static void Touch(SceneObject? obj)
    {
        if (obj?.World is not { } world || !UnderCanvas(obj))
        {
            return;
        }
        world.GetSystem<UiSystem>()?.MarkChanged();
    }

    /// <summary>True when the object's root carries a canvas.</summary>
    public static bool UnderCanvas(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        return root.SceneObject.GetComponent<Canvas>() is not null;
    }
}
