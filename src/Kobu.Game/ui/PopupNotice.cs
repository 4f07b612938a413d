namespace Kobu.Game.Ui;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>The notice popup: a message and a close button with an optional close action.</summary>
public sealed class PopupNotice : Behaviour
{
    public const string WarningMark = "!";
    public const string SuccessMark = "✓";

    public UiText? messageTxt;
    public UiButton? closeBtn;
    public Action? onClosePopup;
    public UiImage? badge;
    public UiText? mark;
    public Color warningColor;
    public Color successColor;

    public string Message => messageTxt?.Text ?? "";

    /// <summary>Whether the badge shows the good-news tick rather than the warning mark.</summary>
    public bool ShowsSuccess => mark?.Text == SuccessMark;

    public void SetupText(string txt, Action? onClose) => Setup(txt, onClose, success: false);

    /// <summary>A notice of good news: the badge carries a tick, not the warning mark.</summary>
    public void SetupSuccess(string txt, Action? onClose) => Setup(txt, onClose, success: true);

    private void Setup(string txt, Action? onClose, bool success)
    {
        if (messageTxt is not null)
        {
            messageTxt.Text = txt;
        }
        if (mark is not null)
        {
            mark.Text = success ? SuccessMark : WarningMark;
        }
        if (badge is not null)
        {
            badge.Color = success ? successColor : warningColor;
        }
        onClosePopup = onClose;
        // A field behind the notice keeps no focus: Enter is the notice's now, and must not submit the field again.
        UiSystem.Current.Focused?.Blur();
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
