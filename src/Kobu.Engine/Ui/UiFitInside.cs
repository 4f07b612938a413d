namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Shrinks its object, by the transform's scale about its pivot, until its rectangle with a margin
/// lies inside its parent's where the layout placed it; it never grows it. A popup's card keeps to the screen at any window
/// shape and UI scale, drawn as large as there is room for. The layout pass applies it.
/// </summary>
public sealed class UiFitInside : Component
{
    /// <summary>Room kept free on each side, in reference units.</summary>
    public float Margin { get; set; } = 16f;

    /// <summary>Room kept free above it besides the margin, for what stands over it (a screen's title).</summary>
    public float ReserveTop { get; set; }

    /// <summary>Room kept free below it besides the margin.</summary>
    public float ReserveBottom { get; set; }

    private static float Limit(float k, float room, float extent) => extent > 0.01f ? MathF.Min(k, room / extent) : k;

    internal void Apply()
    {
        var parent = Transform.Parent;
        var rt = GetComponent<RectTransform>();
        if (parent is null || rt is null)
        {
            return;
        }
        var room = UiLayout.Resolve(parent.SceneObject).Local;
        var own = rt.ComputeRect(room);
        var k = 1f;
        if (own.Width > 0f && own.Height > 0f)
        {
            // It scales about its pivot, which stays put: each side of it must reach no further than the room's edge.
            var pivot = own.Position + (rt.Pivot * own.Size);
            var left = room.X + Margin;
            var top = room.Y + Margin + ReserveTop;
            var right = room.Right - Margin;
            var bottom = room.Bottom - Margin - ReserveBottom;
            k = Limit(k, pivot.X - left, rt.Pivot.X * own.Width);
            k = Limit(k, right - pivot.X, (1f - rt.Pivot.X) * own.Width);
            k = Limit(k, pivot.Y - top, rt.Pivot.Y * own.Height);
            k = Limit(k, bottom - pivot.Y, (1f - rt.Pivot.Y) * own.Height);
            k = MathF.Max(0.05f, k);
        }
        var scale = Transform.LocalScale;
        if (MathF.Abs(scale.X - k) > 1e-4f || MathF.Abs(scale.Y - k) > 1e-4f)
        {
            Transform.LocalScale = new Vector3(k, k, scale.Z);
        }
    }
}
