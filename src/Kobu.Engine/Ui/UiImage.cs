namespace Kobu.Engine.Ui;

using Kobu.Engine.Rendering;

/// <summary>
/// A panel or picture: its rectangle filled with its colour, or its sprite tinted by that colour.
/// The fill amount shows only the left part of the rectangle (a progress bar).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public UiImage() => RaycastTarget = true;

    /// <summary>The picture; null draws a plain (or rounded) rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in reference units, for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The shown fraction from the left edge, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Drawn around the edge when its alpha and the width are above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in reference units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Draw the sprite at its own aspect, centred in the rectangle (icons).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The screen rectangle of the filled part.</summary>
    public UiRect FilledScreenRect
    {
        get
        {
            var r = ScreenRect;
            return r with { Width = r.Width * _fillAmount };
        }
    }
}
