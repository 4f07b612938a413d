namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>The game's colours and type sizes, so every screen and popup looks of one piece.</summary>
public static class UiTheme
{
    public static readonly Color Ink = Color.FromHex("#2A2550");
    public static readonly Color InkSoft = Color.FromHex("#6B6790");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardTint = Color.FromHex("#F4F1FF");

    /// <summary>A list row the player has chosen (hovered, or moved to by key).</summary>
    public static readonly Color Chosen = Color.FromHex("#FFE6D6");
    public static readonly Color Dim = new(0.08f, 0.06f, 0.2f, 0.55f);
    public static readonly Color Primary = Color.FromHex("#FF7A3D");
    public static readonly Color PrimaryPressed = Color.FromHex("#E0602A");
    public static readonly Color Secondary = Color.FromHex("#7A5CFF");
    public static readonly Color Success = Color.FromHex("#2FC47E");
    public static readonly Color Danger = Color.FromHex("#FF4F6D");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Sky = Color.FromHex("#8FD3FF");
    public static readonly Color Muted = Color.FromHex("#C9C4E3");
    public static readonly Color BarBack = new(1f, 1f, 1f, 0.35f);

    public const float Title = 72f;
    public const float Heading = 56f;
    public const float Body = 42f;
    public const float Small = 34f;

    /// <summary>
    /// The component order is fixed as R, G, B, A to X, Y, Z, W; callers rely on alpha being W.
    /// </summary>
    public static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A rounded button in a theme colour with pressed and disabled looks.</summary>
    public static UiButton Button(string name, Kobu.Engine.Scenes.Transform parent, string label, Color color, Vector2 size, float fontSize = 46f)
    {
        var button = UiFactory.CreateButton(name, parent, label, color, fontSize);
        button.RectTransform.Center(size);
        // These state colours are the same for every button; the theme colour itself goes to
        // CreateButton above.
        button.Colors = new UiStateColors
        {
            Normal = Color.White,
            Hovered = new Color(0.94f, 0.94f, 0.97f),
            Pressed = new Color(0.85f, 0.85f, 0.88f),
            Disabled = new Color(0.7f, 0.7f, 0.75f, 0.6f),
        };
        if (button.GetComponent<UiImage>() is { } image)
        {
            // Half the height makes the ends full semicircles: a button 120 high gets a radius of
            // 60.
            image.CornerRadius = size.Y * 0.5f;
        }
        return button;
    }

    /// <summary>Recolours a button's label: white is unreadable on the light grey of secondary and unavailable buttons.</summary>
    public static void Label(UiButton button, Color color)
    {
        // Only the first text found under the button is recoloured, and a button without one is
        // left as it is.
        if (button.GetComponentInChildren<UiText>() is { } label)
        {
            label.Color = color;
        }
    }

    public static UiText Text(string name, Kobu.Engine.Scenes.Transform parent, string text, float size, Color color, bool bold = false)
    {
        var t = UiFactory.CreateText(name, parent, text, size, color);
        t.Bold = bold;
        return t;
    }

    /// <summary>A white rounded card of a size, centred in its parent.</summary>
    public static UiImage CardPanel(string name, Kobu.Engine.Scenes.Transform parent, Vector2 size, Vector2 offset = default)
    {
        var card = UiFactory.CreateImage(name, parent, Card, Sprite.ForShape(SpriteShape.RoundedRect));
        card.CornerRadius = 48f;
        card.RectTransform.Center(size, offset);
        // Shrinks to the screen where a large UI scale or a wide, low window leaves less room than the card needs.
        card.SceneObject.AddComponent<UiFitInside>();
        return card;
    }
}
