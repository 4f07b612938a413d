namespace Kobu.Game.Tests.Support;

using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Looks at what a screen draws, as the window would: every label's text measured with the window's
/// fonts and fitting, and tells where a text leaves its own box or the screen, or lies over another
/// text, a button, a toggle, a field or an icon of the same layer (a popup, or the screen under the
/// popups). A widget's own children (a button's caption) and plain panels behind text are no fault.
/// </summary>
public sealed class TextOverlap
{
    // Antialiased glyph edges and rounding of pixel positions.
    private const float Slack = 1.5f;

    // Fewer letters than this before an ellipsis tell the player nothing.
    private const int MinimumShown = 6;

    private static readonly Lazy<(TextMeasure? Measure, string? Problem)> Fonts = new(() =>
    {
        var measure = TextMeasure.FromSystemFonts(out var problem);
        return (measure, problem);
    });

    private readonly List<UiDrawItem> _items = new(512);

    /// <summary>The window's fonts; a test fails plainly when the machine lacks the font the README installs.</summary>
    public static TextMeasure Measure => Fonts.Value.Measure
        ?? throw new InvalidOperationException($"No TrueType sans-serif font for the layout check ({Fonts.Value.Problem}); the README's set-up installs one.");

    /// <summary>Every fault of the screen now shown, each a line naming the screen and the widgets.</summary>
    public List<string> Faults(World world, string screen)
    {
        var ui = world.GetSystem<UiSystem>()!;
        ui.UpdateLayout();
        ui.CollectDrawList(_items);
        var width = world.Input.ScreenWidth;
        var height = world.Input.ScreenHeight;
        var faults = new List<string>();
        var texts = new List<(UiText Text, UiRect Box, SceneObject Layer)>();
        var solids = new List<(UiWidget Widget, UiRect Box, SceneObject Layer)>();
        foreach (var item in _items)
        {
            var visible = item.IsClipped ? item.Rect.Intersect(item.Clip) : item.Rect;
            if (visible.Width <= 0f || visible.Height <= 0f)
            {
                continue;
            }
            switch (item.Widget)
            {
                case UiText text when IsDrawn(text) && !IsFieldText(text):
                    var box = Measure.DrawnBox(text, item.Rect, item.Scale.Y);
                    // A cut text must still say something: a few letters before the ellipsis at least.
                    var wanted = Math.Min(MinimumShown, text.Text.Replace(" ", "", StringComparison.Ordinal).Length);
                    if (Measure.ShownCharacters < wanted)
                    {
                        faults.Add($"{screen}: \"{Short(text.Text)}\" ({PathOf(text.SceneObject)}) has room for {Measure.ShownCharacters} of its letters in {item.Rect}");
                    }
                    if (box.Width <= 0f)
                    {
                        continue;
                    }
                    texts.Add((text, item.IsClipped ? box.Intersect(item.Clip) : box, LayerOf(text.SceneObject)));
                    break;
                case UiImage image when IsSolid(image):
                    solids.Add((image, visible, LayerOf(image.SceneObject)));
                    break;
            }
        }
        var screenRect = new UiRect(0f, 0f, width, height);
        for (var i = 0; i < texts.Count; i++)
        {
            var (text, box, layer) = texts[i];
            var own = text.ScreenRect;
            if (box.Width > 0f && !Inside(box, own))
            {
                faults.Add($"{screen}: \"{Short(text.Text)}\" ({PathOf(text.SceneObject)}) is drawn at {box} outside its box {own}");
            }
            if (box.Width > 0f && !Inside(box, screenRect))
            {
                faults.Add($"{screen}: \"{Short(text.Text)}\" ({PathOf(text.SceneObject)}) is drawn at {box}, off the {width}x{height} screen");
            }
            for (var j = i + 1; j < texts.Count; j++)
            {
                var other = texts[j];
                if (ReferenceEquals(other.Layer, layer) && Overlap(box, other.Box) && !Related(text.SceneObject, other.Text.SceneObject))
                {
                    faults.Add($"{screen}: \"{Short(text.Text)}\" ({PathOf(text.SceneObject)}) lies over \"{Short(other.Text.Text)}\" ({PathOf(other.Text.SceneObject)})");
                }
            }
            foreach (var (widget, rect, solidLayer) in solids)
            {
                if (ReferenceEquals(solidLayer, layer) && Overlap(box, rect) && !Related(text.SceneObject, widget.SceneObject))
                {
                    faults.Add($"{screen}: \"{Short(text.Text)}\" ({PathOf(text.SceneObject)}) lies over {PathOf(widget.SceneObject)}");
                }
            }
        }
        _items.Clear();
        return faults;
    }

    private static bool IsDrawn(UiText text) => text.Text.Length > 0 && text.DrawColor.A > 0.02f;

    // An input field's own text scrolls inside the field and is clipped to it.
    private static bool IsFieldText(UiText text) =>
        text.Transform.Parent?.SceneObject.GetComponent<UiInputField>() is { } field && ReferenceEquals(field.TextComponent, text);

    // What text must keep clear of: what a player presses, and icons; not the panels and cards it lies on.
    private static bool IsSolid(UiImage image)
    {
        if (image.DrawColor.A <= 0.02f && image.OutlineWidth <= 0f)
        {
            return false;
        }
        if (image.GetComponent<UiSelectable>() is not null)
        {
            return true;
        }
        return image.Sprite is { } sprite && (sprite.TexturePath is not null || sprite.Pixels is not null || sprite.Shape is not (SpriteShape.None or SpriteShape.RoundedRect));
    }

    /// <summary>A text and a widget on one line of descent: a caption and its button, a label and its row.</summary>
    private static bool Related(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    // A popup (a modal) is a layer of its own; everything else belongs to its canvas.
    private static SceneObject LayerOf(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is not null)
        {
            if (t.SceneObject.GetComponent<UiModal>() is { Enabled: true })
            {
                return t.SceneObject;
            }
            t = t.Parent;
        }
        return t.SceneObject;
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static string Short(string text) => text.Length > 30 ? text[..30] + "…" : text.Replace('\n', ' ');

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names.Skip(Math.Max(0, names.Count - 4)));
    }
}
