namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// Where a change that can move or hide a widget is reported, so the UI system lays out and hit
/// tests again only after one. Changes outside every canvas tree (the 3D scene) are ignored.
/// </summary>
internal static class UiChanges
{
    public static void Touch(SceneObject? obj)
    {
        if (obj?.World is not { } world)
        {
            return;
        }
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        if (root.SceneObject.GetComponent<Canvas>() is null)
        {
            return;
        }
        world.GetSystem<UiSystem>()?.MarkChanged();
    }
}
