namespace Kobu.Game.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Loop;
using Kobu.Engine.Scenes;

/// <summary>Escape closes the topmost popup (a notice through its close button, so its close action runs).</summary>
public sealed class PopupEscape : Behaviour
{
    public PopUp? popUp;

    protected override void Update()
    {
        if (popUp is null || !Input.GetKeyDown(Key.Escape) || popUp.TopmostClosable() is not { } child)
        {
            return;
        }
        popUp.escapeHandledFrame = Time.FrameCount;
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
