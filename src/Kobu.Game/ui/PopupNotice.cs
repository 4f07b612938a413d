namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>The notice popup: a message and a close button with an optional close action.</summary>
public sealed class PopupNotice : Behaviour
{
    public UiText? messageTxt;
    public UiButton? closeBtn;
    public Action? onClosePopup;

    public string Message => messageTxt?.Text ?? "";

    public void SetupText(string txt, Action? onClose)
    {
        if (messageTxt is not null)
        {
            messageTxt.Text = txt;
        }
        onClosePopup = onClose;
    }

    public void OnClickCloseBtn()
    {
        var action = onClosePopup;
        onClosePopup = null;
        action?.Invoke();
        PopUp.Instance?.ClosePopUp(this);
    }

    protected override void Start()
    {
        closeBtn?.AddListener(OnClickCloseBtn);
    }
}
