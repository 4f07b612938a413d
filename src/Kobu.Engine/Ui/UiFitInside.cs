namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Shrinks its object, by the transform's scale about its pivot, until its rectangle with a margin
/// fits inside its parent's; it never grows it. A popup's card keeps to the screen at any window
/// shape and UI scale, drawn as large as there is room for. The layout pass applies it.
/// </summary>
public sealed class UiFitInside : Component
{
    /// <summary>Room kept free on each side, in reference units.</summary>
    public float Margin { get; set; } = 16f;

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
            k = MathF.Min(1f, MathF.Min((room.Width - (2f * Margin)) / own.Width, (room.Height - (2f * Margin)) / own.Height));
            k = MathF.Max(0.05f, k);
        }
        var scale = Transform.LocalScale;
        if (MathF.Abs(scale.X - k) > 1e-4f || MathF.Abs(scale.Y - k) > 1e-4f)
        {
            Transform.LocalScale = new Vector3(k, k, scale.Z);
        }
    }
}
