namespace Kobu.Engine.Ui;

/// <summary>
/// A widget the pointer acts on (button, toggle, input field). Its rectangle is a hit area of its
/// own; a press that is released over it again is a click. It tints its target graphic (by
/// default the graphic on its own object) with the colour of its state.
/// </summary>
public abstract class UiSelectable : UiWidget
{
    private bool _interactable = true;
    private bool _navigable = true;
    private UiStateColors _colors = UiStateColors.Default;
    private bool _hovered;
    private bool _pressed;
    private UiGraphic? _targetGraphic;

    protected UiSelectable() => RaycastTarget = true;

    /// <summary>A selectable that is not interactable takes no clicks and shows its disabled look.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                UiChanges.Touch(IsDestroyed ? null : SceneObject);
            }
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by state; null means the graphic on this object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            ApplyState();
        }
    }

    /// <summary>False leaves the target graphic's tint alone (the renderer may read <see cref="State"/> instead).</summary>
    public bool TintTarget { get; set; } = true;

    public UiStateColors Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState();
        }
    }

    /// <summary>
    /// False leaves it out of the keyboard and pad focus (a full-screen tap area, a backdrop that
    /// closes its popup): the pointer still reaches it.
    /// </summary>
    public bool Navigable
    {
        get => _navigable;
        set
        {
            if (_navigable != value)
            {
                _navigable = value;
                UiChanges.Touch(IsDestroyed ? null : SceneObject);
            }
        }
    }

    /// <summary>Whether it has the keyboard and pad focus and the focus is shown.</summary>
    public bool HasVisibleFocus => System is { } ui && ui.FocusVisible && ReferenceEquals(ui.Selected, this);

    /// <summary>Shown, enabled and interactable: what the pointer needs to act on it.</summary>
    public bool IsInteractive => IsShown && _interactable;

    public UiSelectionState State =>
        !_interactable ? UiSelectionState.Disabled
        : _pressed ? UiSelectionState.Pressed
        : _hovered ? UiSelectionState.Hovered
        : UiSelectionState.Normal;

    /// <summary>What a click does.</summary>
    internal abstract void OnClick();

    internal void SetPointerFlags(bool hovered, bool pressed)
    {
        if (_hovered == hovered && _pressed == pressed)
        {
            return;
        }
        _hovered = hovered;
        _pressed = pressed;
        ApplyState();
    }

    internal void ApplyState()
    {
        if (!TintTarget || IsDestroyed)
        {
            return;
        }
        var graphic = _targetGraphic ?? GetComponent<UiGraphic>();
        if (graphic is not null)
        {
            graphic.Tint = _colors.For(State);
        }
    }

    internal override void OnActivated() => ApplyState();

    internal override void OnDeactivated() => SetPointerFlags(false, false);

    internal override void ResetRuntimeState()
    {
        _hovered = false;
        _pressed = false;
    }
}
