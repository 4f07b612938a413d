namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// Builds the usual widget objects with their parts wired (a button with its label, an input
/// field with its text and placeholder, a toggle with box, checkmark and label). Each returns the
/// main widget; place it through its <see cref="UiWidget.RectTransform"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A top-level canvas; use <see cref="Canvas.PopupSortOrder"/> for popups.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = Canvas.ScreenSortOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty container that fills its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent) =>
        new SceneObject(name, parent).AddComponent<RectTransform>(static rt => rt.StretchToParent());

    /// <summary>A panel or picture that fills its parent.</summary>
    public static UiImage CreateImage(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        return obj.AddComponent<UiImage>(img =>
        {
            img.Color = color;
            img.Sprite = sprite;
        });
    }

    /// <summary>A label that fills its parent and takes no pointer.</summary>
    public static UiText CreateText(string name, Transform parent, string text, float fontSize = 40f, Color? color = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            if (color is { } c)
            {
                t.Color = c;
            }
        });
    }

    /// <summary>A rounded button of 400 x 120 units, centred, with a child "Label".</summary>
    public static UiButton CreateButton(string name, Transform parent, string label, Color color, float fontSize = 44f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.Center(new Vector2(400f, 120f)));
        obj.AddComponent<UiImage>(img =>
        {
            img.Color = color;
            img.CornerRadius = 24f;
        });
        var button = obj.AddComponent<UiButton>();
        var text = CreateText("Label", obj.Transform, label, fontSize, Color.White);
        text.Bold = true;
        // A caption too long for its button (another language, a large UI scale) gets smaller, not cut.
        text.Overflow = UiTextOverflow.Shrink;
        return button;
    }

    /// <summary>A toggle of 500 x 80 units: a box at the left with a checkmark, and a child "Label".</summary>
    public static UiToggle CreateToggle(string name, Transform parent, string label, bool isOn = false, float boxSize = 64f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.Center(new Vector2(500f, 80f)));
        var toggle = obj.AddComponent<UiToggle>();

        var box = new SceneObject("Box", obj.Transform);
        box.AddComponent<RectTransform>(rt => rt.Place(UiAnchors.Left, Vector2.Zero, new Vector2(boxSize, boxSize)));
        var boxImage = box.AddComponent<UiImage>(img =>
        {
            img.Color = Color.White;
            img.CornerRadius = boxSize * 0.2f;
            img.OutlineColor = new Color(0.6f, 0.6f, 0.6f);
            img.OutlineWidth = 3f;
        });
        var check = CreateImage("Checkmark", box.Transform, new Color(0.2f, 0.7f, 0.3f), Sprite.ForShape(SpriteShape.Check));
        check.RectTransform.StretchToParent(boxSize * 0.15f, boxSize * 0.15f, boxSize * 0.15f, boxSize * 0.15f);
        check.RaycastTarget = false;

        var text = CreateText("Label", obj.Transform, label, 36f);
        text.HorizontalAlign = UiHorizontalAlign.Left;
        text.Overflow = UiTextOverflow.Shrink;
        text.RectTransform.StretchToParent(boxSize + 20f);

        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text input of 800 x 110 units with children "Text" and "Placeholder".</summary>
    public static UiInputField CreateInputField(string name, Transform parent, string placeholder, bool isPassword = false, float fontSize = 40f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.Center(new Vector2(800f, 110f)));
        obj.AddComponent<UiImage>(static img =>
        {
            img.Color = Color.White;
            img.CornerRadius = 20f;
            img.OutlineColor = new Color(0.75f, 0.75f, 0.8f);
            img.OutlineWidth = 3f;
        });
        var field = obj.AddComponent<UiInputField>();

        var hint = CreateText("Placeholder", obj.Transform, placeholder, fontSize, new Color(0.55f, 0.55f, 0.6f));
        var text = CreateText("Text", obj.Transform, string.Empty, fontSize);
        foreach (var label in new[] { hint, text })
        {
            label.HorizontalAlign = UiHorizontalAlign.Left;
            label.Wrap = false;
            label.RectTransform.StretchToParent(28f, 0f, 28f, 0f);
        }

        field.IsPassword = isPassword;
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>A vertical scroll list that fills its parent.</summary>
    public static UiScrollList CreateScrollList(string name, Transform parent, float spacing = 16f, float padding = 16f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(static rt => rt.StretchToParent());
        return obj.AddComponent<UiScrollList>(list =>
        {
            list.Spacing = spacing;
            list.PaddingTop = list.PaddingBottom = list.PaddingLeft = list.PaddingRight = padding;
        });
    }
}
