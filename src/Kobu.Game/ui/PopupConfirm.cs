namespace Kobu.Game.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Asks before something that cannot be undone: a question, a button that goes ahead and one that
/// keeps things as they are. Enter goes ahead; Escape (through the popup layer) keeps.
/// </summary>
public sealed class PopupConfirm : Behaviour
{
    public UiText? questionTxt;
    public UiButton? confirmBtn;
    public UiButton? cancelBtn;

    private Action? _onConfirm;

    public string Question => questionTxt?.Text ?? "";

    /// <summary>Sets the question and what going ahead does, replacing any question asked before.</summary>
    public void Ask(string question, string confirmLabel, Action onConfirm)
    {
        ArgumentNullException.ThrowIfNull(onConfirm);
        questionTxt?.Text = question;
        if (confirmBtn?.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = confirmLabel;
        }
        _onConfirm = onConfirm;
        // Enter is the question's now, not a field's behind it.
        UiSystem.Current.Focused?.Blur();
    }

    /// <summary>Closes the question, then does what it asked about (once).</summary>
    public void Confirm()
    {
        var action = _onConfirm;
        _onConfirm = null;
        PopUp.Instance?.ClosePopUp(this);
        action?.Invoke();
    }

    public void Cancel()
    {
        _onConfirm = null;
        PopUp.Instance?.ClosePopUp(this);
    }

    protected override void Start()
    {
        confirmBtn?.AddListener(Confirm);
        cancelBtn?.AddListener(Cancel);
    }

    protected override void Update()
    {
        var popups = PopUp.Instance;
        if (!Input.GetKeyDown(Key.Enter) || popups is null || !ReferenceEquals(popups.TopmostClosable(), SceneObject))
        {
            return;
        }
        // The Enter that opened the question does not also answer it.
        if (ReferenceEquals(popups.LastShown.Popup, SceneObject) && popups.LastShown.Frame == World.Time.FrameCount)
        {
            return;
        }
        Confirm();
    }

    protected override void OnDisable() => _onConfirm = null;
}
