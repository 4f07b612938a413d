namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Rendering;

/// <summary>
/// A vertical list: its rectangle is the viewport, and its shown children are laid out inside it
/// top to bottom with padding and spacing, each at the height in its rect transform's
/// <see cref="RectTransform.SizeDelta"/> (the list sets their vertical anchors to its top) and,
/// by default, stretched across the width. Hidden children take no space. The content scrolls by
/// <see cref="ScrollOffset"/>, by the wheel and by dragging; children are clipped to the viewport,
/// both when drawn and for the pointer.
/// </summary>
public sealed class UiScrollList : UiWidget
{
    private float _offset;
    private bool _stretchChildWidth = true;
    private float _paddingRight;
    private float _paddingLeft;
    private float _paddingBottom;
    private float _paddingTop;
    private float _spacing;
    private float _contentHeight;
    private float _viewportHeight;

    public UiScrollList() => RaycastTarget = true;

    /// <summary>Reference units between two shown children.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetLayoutValue(ref _spacing, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => SetLayoutValue(ref _paddingTop, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => SetLayoutValue(ref _paddingBottom, value);
    }

    public float PaddingLeft
    {
        get => _paddingLeft;
        set => SetLayoutValue(ref _paddingLeft, value);
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set => SetLayoutValue(ref _paddingRight, value);
    }

    /// <summary>Children span the width less the side padding; otherwise they keep their own horizontal placement.</summary>
    public bool StretchChildWidth
    {
        get => _stretchChildWidth;
        set
        {
            if (_stretchChildWidth != value)
            {
                _stretchChildWidth = value;
                Touch();
            }
        }
    }

    /// <summary>Reference units scrolled per wheel step; a positive wheel delta scrolls towards the top.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Whether dragging the pointer scrolls the list (a drag past the threshold cancels the click it began on).</summary>
    public bool Draggable { get; set; } = true;

    /// <summary>A thin bar at the right edge when the content overflows; transparent for none.</summary>
    public Color ScrollbarColor { get; set; } = Color.Clear;

    /// <summary>The bar's width in reference units; it is drawn in the middle of the right padding, clear of the children.</summary>
    public float ScrollbarWidth { get; set; } = 8f;

    /// <summary>How far the content is scrolled up, in reference units, kept within 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = float.IsNaN(value) ? 0f : value;
            Layout();
        }
    }

    /// <summary>The height of the shown children with padding and spacing, in reference units (as of the last layout).</summary>
    public float ContentHeight => _contentHeight;

    public float ViewportHeight => _viewportHeight;

    public float MaxScroll => MathF.Max(0f, _contentHeight - _viewportHeight);

    /// <summary>The clip rectangle of the children in screen pixels.</summary>
    public UiRect ViewportRect => ScreenRect;

    internal override bool DrawsAfterChildren => true;

    public void ScrollToTop() => ScrollOffset = 0f;

    /// <summary>
    /// Scrolls the least that brings the list's row holding an object wholly into view (the keyboard
    /// focus follows this way: a button inside a row shows its whole row).
    /// </summary>
    public void ScrollIntoView(Kobu.Engine.Scenes.SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (IsDestroyed || target.IsDestroyed)
        {
            return;
        }
        var row = target;
        while (row.Transform.Parent is { } parent && !ReferenceEquals(parent.SceneObject, SceneObject))
        {
            row = parent.SceneObject;
        }
        if (row.Transform.Parent is null)
        {
            return;
        }
        var scale = UiLayout.Resolve(SceneObject).Scale.Y;
        if (scale <= 0f)
        {
            return;
        }
        var view = ViewportRect;
        var rect = UiLayout.Resolve(row).Screen;
        var top = view.Top + (PaddingTop * scale);
        var bottom = view.Bottom - (PaddingBottom * scale);
        if (rect.Top < top)
        {
            ScrollBy((rect.Top - top) / scale);
        }
        else if (rect.Bottom > bottom)
        {
            // A row taller than the view shows its top.
            ScrollBy(MathF.Min(rect.Bottom - bottom, rect.Top - top) / scale);
        }
    }

    public void ScrollToBottom() => ScrollOffset = float.MaxValue;

    /// <summary>Places the children; the UI system does this every frame, and changing the offset does it at once.</summary>
    public void Layout()
    {
        if (IsDestroyed)
        {
            return;
        }
        var children = Transform.Children;
        var y = PaddingTop;
        var any = false;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            if (any)
            {
                y += Spacing;
            }
            any = true;
            y += RectOf(child).SizeDelta.Y;
        }
        _contentHeight = y + PaddingBottom;
        _viewportHeight = UiLayout.Resolve(SceneObject).Local.Height;
        _offset = Math.Clamp(_offset, 0f, MaxScroll);

        y = PaddingTop - _offset;
        any = false;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            if (any)
            {
                y += Spacing;
            }
            any = true;
            var rt = RectOf(child);
            var size = rt.SizeDelta;
            var pivot = rt.Pivot;
            var position = rt.AnchoredPosition;
            var anchorMin = rt.AnchorMin;
            var anchorMax = rt.AnchorMax;
            if (StretchChildWidth)
            {
                anchorMin.X = 0f;
                anchorMax.X = 1f;
                size.X = -(PaddingLeft + PaddingRight);
                position.X = PaddingLeft + (size.X * pivot.X);
            }
            anchorMin.Y = 0f;
            anchorMax.Y = 0f;
            position.Y = y + (size.Y * pivot.Y);
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            y += size.Y;
        }
    }

    /// <summary>The scroll bar's rectangle in screen pixels, when the content overflows.</summary>
    public bool TryGetScrollbarRect(out UiRect bar)
    {
        bar = default;
        if (MaxScroll <= 0f || _contentHeight <= 0f)
        {
            return false;
        }
        var view = ViewportRect;
        var height = view.Height * (_viewportHeight / _contentHeight);
        var top = view.Y + ((view.Height - height) * (_offset / MaxScroll));
        // Sized from the canvas scale, not the list's width: a wide landscape list made a bar thick
        // enough to reach over the children's right-hand buttons.
        var scale = _viewportHeight > 0f ? view.Height / _viewportHeight : 1f;
        var width = MathF.Max(2f, ScrollbarWidth * scale);
        var centre = view.Right - (MathF.Max(PaddingRight, ScrollbarWidth) * scale * 0.5f);
        bar = new UiRect(centre - (width * 0.5f), top, width, height);
        return true;
    }

    private void SetLayoutValue(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            Touch();
        }
    }

    private void Touch() => UiChanges.Touch(IsDestroyed ? null : SceneObject);

    internal void ScrollBy(float units) => ScrollOffset = _offset + units;

    private static RectTransform RectOf(Kobu.Engine.Scenes.SceneObject child) =>
        child.GetComponent<RectTransform>() ?? child.AddComponent<RectTransform>(static rt => rt.SizeDelta = new Vector2(0f, 100f));
}
