namespace Kobu.Game.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>
/// Escape closes the topmost popup (a notice through its close button, so its close action runs). It acts
/// in the late hook, so every screen's frame hook still sees the popup open and leaves that press to it.
/// </summary>
public sealed class PopupEscape : Behaviour
{
    public PopUp? popUp;

    protected override void LateUpdate()
    {
        if (popUp is null || !Input.GetKeyDown(Key.Escape) || popUp.TopmostClosable() is not { } child)
        {
            return;
        }
        if (child.GetComponent<PopupNotice>() is { } notice)
        {
            notice.OnClickCloseBtn();
        }
        else if (popUp.singlePopupDics.TryGetValue(child.Name, out var popup))
        {
            popUp.ClosePopUp(popup);
        }
    }
}
