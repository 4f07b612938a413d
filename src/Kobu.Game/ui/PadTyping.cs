/*
 * While enabled, answers the UI system's text entry requests by showing the keyboard popup and
 * opening it on the requesting field.
 */
namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>Opens the on-screen keyboard when the pad's A presses a text field.</summary>
public sealed class PadTyping : Behaviour
{
    private Action<UiInputField>? _onRequest;
    /// <summary>
    /// Kept from enable so that disable unsubscribes from the same system.
    /// </summary>
    private UiSystem? _ui;

    protected override void OnEnable()
    {
        _ui = UiSystem.Of(SceneObject);
        _ui?.TextEntryRequested += _onRequest ??= Open;
    }

    protected override void OnDisable()
    {
        if (_onRequest is not null)
        {
            _ui?.TextEntryRequested -= _onRequest;
        }
    }

    /// <summary>
    /// With no popup manager the whole chain is skipped and the request is dropped.
    /// </summary>
    private static void Open(UiInputField field) =>
        PopUp.Instance?.ShowPopUp<OnScreenKeyboard>(PopUpName.Keyboard).Open(field);
}
