namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// The rectangle of a widget, placed inside its parent's rectangle. All values are in reference
/// units with y growing downwards: anchors and pivot are fractions of a rectangle, (0, 0) its
/// top-left corner and (1, 1) its bottom-right one. The anchors mark a region of the parent; the
/// widget's size is that region plus <see cref="SizeDelta"/>, and its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor region's point under the pivot. An object
/// without a rect transform fills its parent; the scale of the object's transform scales the
/// rectangle (and everything inside it) about the pivot; its position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _pivot = UiAnchors.Center;
    private Vector2 _anchorMax = UiAnchors.Center;
    private Vector2 _anchorMin = UiAnchors.Center;
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        // The list layout writes the same values every pass; only a real change counts.
        if (field == value)
        {
            return;
        }
        field = value;
        UiChanges.Touch(IsDestroyed ? null : SceneObject);
    }

    /// <summary>The rectangle in screen pixels, as drawn and as hit by the pointer.</summary>
    public UiRect ScreenRect => UiLayout.Resolve(SceneObject).Screen;

    /// <summary>The rectangle in the reference units of its canvas (before any transform scale).</summary>
    public UiRect LocalRect => UiLayout.Resolve(SceneObject).Local;

    /// <summary>This rectangle placed inside a parent rectangle, both in reference units.</summary>
    public UiRect ComputeRect(UiRect parent)
    {
        var anchorMin = parent.Position + (AnchorMin * parent.Size);
        var size = ((AnchorMax - AnchorMin) * parent.Size) + SizeDelta;
        var min = anchorMin + AnchoredPosition - (SizeDelta * Pivot);
        return new UiRect(min.X, min.Y, MathF.Max(0f, size.X), MathF.Max(0f, size.Y));
    }

    /// <summary>Fills the parent, keeping the given margins from its edges.</summary>
    public RectTransform StretchToParent(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = UiAnchors.TopLeft;
        AnchorMax = UiAnchors.BottomRight;
        return SetInsets(left, top, right, bottom);
    }

    /// <summary>A rectangle of a fixed size centred in the parent, moved by an offset.</summary>
    public RectTransform Center(Vector2 size, Vector2 offset = default) => Place(UiAnchors.Center, offset, size);

    /// <summary>
    /// A rectangle of a fixed size whose pivot is the given point of itself, put at the same point
    /// of the parent and moved by an offset: <c>Place(UiAnchors.TopRight, new(-20, 20), size)</c>
    /// keeps 20 units from the parent's top-right corner.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>A band of a fixed height along the top of the parent, full width less the side margins.</summary>
    public RectTransform AnchorTop(float height, float topMargin = 0f, float sideMargin = 0f)
    {
        AnchorMin = UiAnchors.TopLeft;
        AnchorMax = UiAnchors.TopRight;
        Pivot = UiAnchors.Top;
        AnchoredPosition = new Vector2(0f, topMargin);
        SizeDelta = new Vector2(-2f * sideMargin, height);
        return this;
    }

    /// <summary>A band of a fixed height along the bottom of the parent, full width less the side margins.</summary>
    public RectTransform AnchorBottom(float height, float bottomMargin = 0f, float sideMargin = 0f)
    {
        AnchorMin = UiAnchors.BottomLeft;
        AnchorMax = UiAnchors.BottomRight;
        Pivot = UiAnchors.Bottom;
        AnchoredPosition = new Vector2(0f, -bottomMargin);
        SizeDelta = new Vector2(-2f * sideMargin, height);
        return this;
    }

    /// <summary>Keeps the edges at these distances inside the anchor region, whatever the pivot.</summary>
    public RectTransform SetInsets(float left, float top, float right, float bottom)
    {
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left, top) + (SizeDelta * Pivot);
        return this;
    }

    /// <summary>Sets the height of a rectangle whose anchors do not stretch vertically (a list row, a band).</summary>
    public RectTransform SetHeight(float height)
    {
        SizeDelta = new Vector2(SizeDelta.X, height);
        return this;
    }
}
