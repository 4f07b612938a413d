namespace Kobu.Game.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Escape (or the pad's B) closes the topmost popup (a notice through its close button, so its close
/// action runs), and Enter closes a notice on top as its OK button would. It acts in the late hook, so every screen's
/// frame hook still sees the popup open and leaves that press to it.
/// </summary>
public sealed class PopupEscape : Behaviour
{
    public PopUp? popUp;

    protected override void LateUpdate()
    {
        var escape = UiSystem.Current.BackPressed;
        if (popUp is null || !(escape || Input.GetKeyDown(Key.Enter)) || popUp.TopmostClosable() is not { } child)
        {
            return;
        }
        if (ReferenceEquals(popUp.LastShown.Popup, child) && popUp.LastShown.Frame == World.Time.FrameCount)
        {
            // Opened by this very press (Escape on the menu asks whether to quit).
            return;
        }
        if (escape && child.GetComponent<IEscapeClaim>() is { } claim && claim.TookEscape(World.Time.FrameCount))
        {
            // The popup ended something of its own with it (a key capture); the popup stays.
            return;
        }
        if (child.GetComponent<PopupNotice>() is { } notice)
        {
            notice.OnClickCloseBtn();
        }
        else if (!escape)
        {
            // Enter belongs to the popup's own fields and buttons.
            return;
        }
        else if (popUp.singlePopupDics.TryGetValue(child.Name, out var popup))
        {
            popUp.ClosePopUp(popup);
        }
    }
}
