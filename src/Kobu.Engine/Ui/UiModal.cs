namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// Makes its object a modal layer: while the object is shown and the modal enabled, it is drawn above
/// everything else on its canvas and takes all the pointer input beneath it. Only its own widgets (and
/// canvases above its own) can be pressed, hovered or scrolled; a press beside them lands nowhere.
/// Tab moves the focus only among its input fields.
/// </summary>
public sealed class UiModal : Component
{
    private bool _enabled = true;

    /// <summary>A disabled modal is an ordinary part of its parent: drawn in place, letting the pointer through beside its widgets.</summary>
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

    internal static bool IsModal(SceneObject obj) => obj.GetComponent<UiModal>() is { Enabled: true };
}
