namespace Kobu.Desktop.Tests.Harness;

using System.Numerics;
using Kobu.Engine.Ui;

/// <summary>
/// Widget rectangles in the game's reference units (1080 x 1920, y down), worked out with the
/// engine's own rect maths from the anchors, offsets and sizes a scene builder gives, and turned
/// into window pixels for clicks and colour checks.
/// </summary>
public static class ReferenceLayout
{
    public static readonly UiRect Screen = new(0f, 0f, 1080f, 1920f);

    /// <summary>A rectangle of a fixed size at a point of the parent, as <see cref="RectTransform.Place"/> puts it.</summary>
    public static UiRect Place(this UiRect parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        new RectTransform().Place(anchor, offset, size).ComputeRect(parent);

    public static UiRect Center(this UiRect parent, Vector2 size, Vector2 offset = default) =>
        new RectTransform().Center(size, offset).ComputeRect(parent);

    public static UiRect Stretch(this UiRect parent, float left, float top, float right, float bottom) =>
        new RectTransform().StretchToParent(left, top, right, bottom).ComputeRect(parent);

    /// <summary>A band along the parent's top, as <see cref="RectTransform.AnchorTop"/> puts it.</summary>
    public static UiRect Band(this UiRect parent, float height, float top, float side = 0f) =>
        new RectTransform().AnchorTop(height, top, side).ComputeRect(parent);

    /// <summary>A scroll list's first row: below the top padding, the width less the side padding.</summary>
    public static UiRect FirstRow(this UiRect list, float padding, float height) =>
        new(list.X + padding, list.Y + padding, list.Width - (2f * padding), height);

    /// <summary>A part of the rectangle given in fractions of its size (0..1 from its top-left corner).</summary>
    public static UiRect Part(this UiRect rect, float left, float top, float right, float bottom) =>
        UiRect.FromEdges(rect.X + (rect.Width * left), rect.Y + (rect.Height * top), rect.X + (rect.Width * right), rect.Y + (rect.Height * bottom));

    /// <summary>A square of a side around the rectangle's centre.</summary>
    public static UiRect Middle(this UiRect rect, float side) =>
        new(rect.Center.X - (side / 2f), rect.Center.Y - (side / 2f), side, side);

    /// <summary>The canvas of a window in reference units: it fits the reference height or width, whichever is tighter, and spans the whole window.</summary>
    public static UiRect CanvasOf(int windowWidth, int windowHeight) =>
        new(0f, 0f, windowWidth / ScaleOf(windowWidth, windowHeight), windowHeight / ScaleOf(windowWidth, windowHeight));

    /// <summary>Window pixels per reference unit.</summary>
    public static float ScaleOf(int windowWidth, int windowHeight) => MathF.Min(windowWidth / Screen.Width, windowHeight / Screen.Height);

    /// <summary>The window pixel under a reference point, for a window of the reference shape that is this wide.</summary>
    public static (int X, int Y) ToWindow(Vector2 point, int windowWidth) => ToWindow(point, windowWidth / Screen.Width);

    public static (int X, int Y) ToWindow(Vector2 point, float scale) =>
        ((int)MathF.Round(point.X * scale), (int)MathF.Round(point.Y * scale));

    /// <summary>The colour statistics of a reference rectangle in a screenshot of the window.</summary>
    public static RegionStats Stats(this PngImage image, UiRect rect)
    {
        var scale = ScaleOf(image.Width, image.Height);
        var (x0, y0) = ToWindow(rect.Position, scale);
        var (x1, y1) = ToWindow(new Vector2(rect.Right, rect.Bottom), scale);
        return RegionStats.Of(image, x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }
}
