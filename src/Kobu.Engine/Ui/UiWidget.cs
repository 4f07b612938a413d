namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// A widget on a canvas. It is shown when its object is active in the hierarchy and the widget
/// is enabled; hidden widgets are neither drawn nor reached by the pointer.
/// </summary>
public abstract class UiWidget : Component
{
    private bool _enabled = true;
    private bool _raycastTarget;

    /// <summary>A disabled widget is neither drawn nor hit; its object and children stay.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                UiChanges.Touch(IsDestroyed ? null : SceneObject);
            }
        }
    }

    /// <summary>Whether the pointer can land on this widget's rectangle (and so not on what lies below).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                UiChanges.Touch(IsDestroyed ? null : SceneObject);
            }
        }
    }

    /// <summary>The object's own active flag: hiding a widget this way hides its children too.</summary>
    public bool Shown
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsShown => !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The object's rect transform; one that fills the parent is added when it has none, so asking never moves the widget.</summary>
    public RectTransform RectTransform =>
        GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>(static rt => rt.StretchToParent());

    /// <summary>The widget's rectangle in screen pixels (its object's rectangle).</summary>
    public UiRect ScreenRect => UiLayout.Resolve(SceneObject).Screen;

    public Canvas? Canvas => UiLayout.CanvasOf(SceneObject);

    /// <summary>Widgets that draw over their children (a caret, a scroll bar) come after them in the draw list.</summary>
    internal virtual bool DrawsAfterChildren => false;

    internal UiSystem? System => IsDestroyed ? null : UiSystem.Of(SceneObject);
}
