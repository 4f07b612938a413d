namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// The one computation of where widgets lie, shared by the rect queries, pointer routing and the
/// draw list: a walk down from the canvas, each object placed inside its parent's rectangle.
/// </summary>
internal static class UiLayout
{
    /// <summary>The space of an object, walking up to its canvas (or the screen when it has none).</summary>
    public static UiSpace Resolve(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            var canvas = obj.GetComponent<Canvas>();
            return canvas is not null ? canvas.Space : ScreenSpace(obj.World);
        }
        return Child(Resolve(parent.SceneObject), obj);
    }

    /// <summary>The space of a child, given its parent's.</summary>
    public static UiSpace Child(in UiSpace parent, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        var local = rt is null ? parent.Local : rt.ComputeRect(parent.Local);
        var s = child.Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f)
        {
            return new UiSpace(local, parent.Origin, parent.Scale);
        }
        // Scaling about the pivot keeps the pivot where the layout put it.
        var pivot = local.Position + ((rt?.Pivot ?? UiAnchors.Center) * local.Size);
        var scale = new Vector2(s.X, s.Y);
        var origin = parent.Origin + (parent.Scale * pivot * (Vector2.One - scale));
        return new UiSpace(local, origin, parent.Scale * scale);
    }

    /// <summary>The canvas whose tree holds the object, if any.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t.SceneObject.GetComponent<Canvas>();
    }

    private static UiSpace ScreenSpace(World? world)
    {
        var size = world is null ? new Vector2(1080f, 1920f) : new Vector2(world.Input.ScreenWidth, world.Input.ScreenHeight);
        return new UiSpace(new UiRect(0f, 0f, size.X, size.Y), Vector2.Zero, Vector2.One);
    }
}
