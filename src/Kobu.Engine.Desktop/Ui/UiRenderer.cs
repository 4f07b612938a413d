/*
 * Turns the UI system's draw list into raylib calls, one widget at a time. Draw fills the shared
 * item list, flushes the pending batch, turns culling off and sends each item to a helper by
 * widget type; a finally block puts the render state back. Each item's clip is kept in a field, so
 * a helper that narrows the scissor for a partial picture or an input field can restore it
 * afterwards. Label text goes through the text painter, pictures through the texture cache and
 * plain shapes through ShapePainter. A frame with backdrops takes two passes, backdrops and then
 * the rest, which share the same list.
 */
namespace Kobu.Engine.Desktop.Ui;

using System.Numerics;
using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Draws the widgets of every shown canvas in the UI system's order, in screen pixels: panels and
/// pictures (rounded corners, outlines, fill amounts, procedural shapes, textures), labels, the caret
/// and focus ring of the focused input field, and scroll bars, each clipped to the scroll lists around
/// it. Buttons get a darker lip under their face so they read as pressable. Allocates nothing per frame.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly Raylib_cs.Color FocusColor = new(80, 150, 255, 255);
    /// <summary>
    /// Scratch list reused by HasBackdrops and Draw; both empty it when done, so it holds no
    /// widgets between passes.
    /// </summary>
    private readonly List<UiDrawItem> _items = new(256);
    private readonly ScissorState _scissor = new();
    private readonly TextureCache _textures = new();
    private readonly TextPainter _text;
    /// <summary>
    /// The clip of the item being drawn, null when it has none. Helpers intersect their own area
    /// with it and then set the scissor back to it.
    /// </summary>
    private UiRect? _clip;

    public UiRenderer(FontSet fonts) => _text = new TextPainter(fonts);

    /// <summary>
    /// Set by each Draw that finds a UI system, so after a second pass it holds that pass's count
    /// alone. Items skipped for an empty clip are counted too.
    /// </summary>
    public int LastItemCount { get; private set; }

    public void Draw(World world) => Draw(world, backdrops: false);

    /// <summary>Whether any shown canvas is a backdrop (drawn behind the 3D scene).</summary>
    public bool HasBackdrops(World world)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui is null)
        {
            return false;
        }
        ui.CollectDrawList(_items, backdrops: true);
        var any = _items.Count > 0;
        // Emptied at once, since only the count was wanted and the next Draw fills the same list.
        _items.Clear();
        return any;
    }

    /// <summary>Draws the backdrop canvases (behind the 3D scene) or the others (above it).</summary>
    public void Draw(World world, bool backdrops)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }
        ui.CollectDrawList(_items, backdrops);
        LastItemCount = _items.Count;
        if (_items.Count == 0)
        {
            return;
        }
        // Widget shapes wind either way; culling is for the 3D pass.
        Rlgl.DrawRenderBatchActive();
        // The cull state applies to a batch when it is flushed, not when its vertices are added.
        // Hence the flush before this switch and another before culling comes back on; without
        // them, triangles still waiting would be drawn under the wrong setting.
        Rlgl.DisableBackfaceCulling();
        // Makes the text painter draw outlines pass by pass instead of from cached pictures for
        // this pass; the finally block resets it.
        _text.Backdrop = backdrops;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                _clip = item.IsClipped ? item.Clip : null;
                _scissor.Set(_clip);
                // A widget scrolled wholly out of its list has an empty clip and is skipped before
                // any layout or texture work.
                if (item.IsClipped && (item.Clip.Width <= 0f || item.Clip.Height <= 0f))
                {
                    continue;
                }
                var scale = item.Scale.Y;
                switch (item.Widget)
                {
                    case UiImage image:
                        DrawImage(image, item.Rect, scale);
                        break;
                    case UiText text:
                        DrawText(text, item.Rect, scale);
                        break;
                    // Ring, caret and scroll bar belong on top of the children, so only the entry
                    // marked as after the children draws them; another entry for the same widget
                    // matches no case.
                    case UiInputField field when item.AfterChildren:
                        DrawFieldOverlay(field, item.Rect, scale);
                        break;
                    case UiScrollList list when item.AfterChildren:
                        DrawScrollbar(list, scale);
                        break;
                }
            }
        }
        finally
        {
            // Runs even when a widget throws, so the scissor and culling state do not leak into
            // the next pass.
            _scissor.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            _text.Backdrop = false;
            _items.Clear();
        }
    }

    /// <summary>Releases painted pictures a scene stopped drawing whenever these scenes load one.</summary>
    public void Follow(SceneLoader scenes) => _textures.Follow(scenes);

    /// <summary>Keeps outlined labels that hold still as finished pictures (on by default); off draws them pass by pass.</summary>
    public bool CacheOutlines
    {
        get => _text.Cached;
        set => _text.Cached = value;
    }

    /// <summary>Outlined labels held as pictures now.</summary>
    public int CachedLabelCount => _text.CachedLabels;

    /// <summary>Makes the pictures of outlined labels that held still; call at the start of a frame, before anything is drawn.</summary>
    public void Prepare() => _text.PrepareCached();

    /// <summary>
    /// The FontSet given to the constructor is not disposed here; it stays the caller's to release.
    /// </summary>
    public void Dispose()
    {
        _textures.Dispose();
        _text.Dispose();
    }

    private void DrawImage(UiImage image, UiRect rect, float scale)
    {
        var color = image.DrawColor;
        var outline = image.OutlineWidth > 0f && image.OutlineColor.A > 0.002f;
        // A transparent fill does not end the method while an outline is visible. Empty rectangles
        // stop here, which also keeps Fit from dividing by a zero height.
        if ((color.A <= 0.002f && !outline) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var fill = RlColor.From(color);
        var sprite = image.Sprite;
        var radius = image.CornerRadius * scale;
        if (sprite is null || !sprite.IsPicture)
        {
            if (color.A > 0.002f)
            {
                // The lip lies under the whole face, so it is drawn only for a practically opaque,
                // completely filled button; otherwise it would show through or beside the face.
                if (image.GetComponent<UiButton>() is not null && color.A >= 0.99f && image.FillAmount >= 1f)
                {
                    DrawButtonLip(image, rect, radius, fill, scale);
                }
                if (image.FillAmount >= 1f)
                {
                    ShapePainter.Rounded(rect, radius, fill);
                }
                else if (image.FillAmount > 0f)
                {
                    // A bar's filled part keeps its round ends while it is wider than they are.
                    var filled = rect with { Width = rect.Width * image.FillAmount };
                    // The radius is capped at half the filled width: a 200 pixel bar at 0.05 is 10
                    // wide, so a radius of 12 becomes 5.
                    ShapePainter.Rounded(filled, MathF.Min(radius, filled.Width * 0.5f), fill);
                }
            }
            if (outline)
            {
                ShapePainter.RoundedOutline(rect, radius, image.OutlineWidth * scale, RlColor.From(image.OutlineColor));
            }
            return;
        }
        var area = image.PreserveAspect ? Fit(rect, AspectOf(sprite)) : rect;
        var partial = image.FillAmount < 1f;
        if (partial)
        {
            if (image.FillAmount <= 0f)
            {
                return;
            }
            var filled = area with { Width = area.Width * image.FillAmount };
            // A partly filled picture is cut by the scissor, not squeezed: at 0.25, a 100 pixel
            // area shows its left 25 pixels at normal proportions.
            _scissor.Set(_clip is { } c ? c.Intersect(filled) : filled);
        }
        if (sprite.Shape != SpriteShape.None)
        {
            if (color.A > 0.002f)
            {
                ShapePainter.Draw(sprite.Shape, area, fill, radius, image.OutlineWidth * scale);
            }
            if (outline && sprite.Shape == SpriteShape.Circle)
            {
                ShapePainter.OutlineCircle(area, image.OutlineWidth * scale, RlColor.From(image.OutlineColor));
            }
        }
        else if (_textures.Get(sprite) is { } texture)
        {
            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, fill);
        }
        else
        {
            ShapePainter.Rounded(area, radius, fill);
        }
        if (partial)
        {
            _scissor.Set(_clip);
        }
    }

    /// <summary>
    /// Draws the same shape moved down, before the face covers it, so just the bottom strip shows.
    /// At scale 1 the strip is 8 pixels, or 3 while pressed; the minimum is 2. The caller has
    /// already checked that the button exists.
    /// </summary>
    private static void DrawButtonLip(UiImage image, UiRect rect, float radius, Raylib_cs.Color fill, float scale)
    {
        var pressed = image.GetComponent<UiButton>()!.State == UiSelectionState.Pressed;
        var depth = MathF.Max(2f, (pressed ? 3f : 8f) * scale);
        var lip = new Raylib_cs.Color((byte)(fill.R * 0.68f), (byte)(fill.G * 0.68f), (byte)(fill.B * 0.72f), fill.A);
        ShapePainter.Rounded(rect with { Y = rect.Y + depth }, radius, lip);
    }

    private void DrawText(UiText text, UiRect rect, float scale)
    {
        var field = OwningField(text);
        if (field is null)
        {
            _text.Draw(text, rect, scale);
            return;
        }
        // An input field's text stays inside the field and scrolls to keep the caret in view.
        var clip = _clip is { } c ? c.Intersect(rect) : rect;
        _scissor.Set(clip with { X = clip.X - 1f, Width = clip.Width + 2f });
        _text.DrawField(text, rect, scale, FieldScroll(field, text, rect, scale));
        _scissor.Set(_clip);
    }

    private void DrawFieldOverlay(UiInputField field, UiRect rect, float scale)
    {
        if (!field.IsFocused)
        {
            return;
        }
        var image = field.GetComponent<UiImage>();
        var radius = (image?.CornerRadius ?? 0f) * scale;
        ShapePainter.RoundedOutline(rect, radius, MathF.Max(2f, 4f * scale), FocusColor);
        if (!field.CaretVisible || field.TextComponent is not { } text)
        {
            return;
        }
        var textRect = text.ScreenRect;
        var size = text.FontSize * scale;
        var shown = field.DisplayText;
        // Clamped because the caret position may lie beyond the displayed text, and the slice
        // below would throw.
        var caret = Math.Clamp(field.CaretPosition, 0, shown.Length);
        var full = _text.Measure(shown, text.Bold, size);
        var before = _text.Measure(shown.AsSpan(0, caret), text.Bold, size);
        // While the placeholder shows, the line counts as zero wide, so a centred field puts the
        // origin in its middle and not where the placeholder starts.
        var origin = _text.FirstLineOrigin(text, textRect, scale, field.ShowsPlaceholder ? 0f : full);
        var scroll = FieldScroll(field, text, textRect, scale);
        var x = MathF.Round(origin.X + before - scroll);
        var width = MathF.Max(2f, size * 0.07f);
        var color = RlColor.From(text.Color.A > 0.002f ? text.Color : Kobu.Engine.Rendering.Color.Black);
        var clip = _clip is { } c ? c.Intersect(rect) : rect;
        _scissor.Set(clip);
        Raylib.DrawRectangleRec(new Rectangle(x, origin.Y + (size * 0.04f), width, size * 1.02f), color);
        _scissor.Set(_clip);
    }

    /// <summary>
    /// How far a left-aligned line moves left so the caret stays visible; text and caret both
    /// subtract it, which keeps them together. It depends on the caret alone, with no remembered
    /// position. For width 200, size 20 and a 300 pixel text, a caret at the end gives 300 - 200 +
    /// 4 = 104 and lands at 196; a caret at 150 gives 0. Text that fits returns early, so the upper
    /// bound stays above the lower one, as Math.Clamp requires.
    /// </summary>
    private float FieldScroll(UiInputField field, UiText text, UiRect rect, float scale)
    {
        if (text.HorizontalAlign != UiHorizontalAlign.Left)
        {
            return 0f;
        }
        var size = text.FontSize * scale;
        var shown = field.DisplayText;
        var full = _text.Measure(shown, text.Bold, size);
        if (full <= rect.Width)
        {
            return 0f;
        }
        var caret = Math.Clamp(field.CaretPosition, 0, shown.Length);
        var before = _text.Measure(shown.AsSpan(0, caret), text.Bold, size);
        return Math.Clamp(before - rect.Width + (size * 0.2f), 0f, full - rect.Width + (size * 0.2f));
    }

    private static void DrawScrollbar(UiScrollList list, float scale)
    {
        if (list.ScrollbarColor.A <= 0.002f || !list.TryGetScrollbarRect(out var bar))
        {
            return;
        }
        var width = MathF.Max(bar.Width, 5f * scale);
        // A bar thinner than the minimum grows to the left, keeping its right edge: at scale 2,
        // one 6 wide ending at 400 becomes 10 wide from 390.
        var rect = new UiRect(bar.Right - width, bar.Y, width, bar.Height);
        ShapePainter.Rounded(rect, width * 0.5f, RlColor.From(list.ScrollbarColor));
    }

    /// <summary>
    /// Finds the field only when this label is the one it edits; any other label under a field is
    /// fitted and drawn as an ordinary one.
    /// </summary>
    private static UiInputField? OwningField(UiText text)
    {
        var parent = text.Transform.Parent;
        var field = parent?.SceneObject.GetComponent<UiInputField>();
        return field is not null && ReferenceEquals(field.TextComponent, text) ? field : null;
    }

    /// <summary>
    /// Width over height. Painted sprites answer from their pixel size without an upload, while a
    /// file sprite is loaded through the cache; shapes and pictures that fail to load count as
    /// square.
    /// </summary>
    private float AspectOf(Sprite sprite)
    {
        if (sprite.Pixels is { } pixels)
        {
            return (float)pixels.Width / pixels.Height;
        }
        if (sprite.Shape != SpriteShape.None || sprite.TexturePath is null)
        {
            return 1f;
        }
        return _textures.Get(sprite) is { Height: > 0 } t ? (float)t.Width / t.Height : 1f;
    }

    /// <summary>
    /// The largest centred rectangle of the given aspect. A 200 by 100 area with aspect 1 gives 100
    /// by 100 moved right by 50; a 100 by 200 area with aspect 2 gives 100 by 50 moved down by 75.
    /// </summary>
    private static UiRect Fit(UiRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }
}
