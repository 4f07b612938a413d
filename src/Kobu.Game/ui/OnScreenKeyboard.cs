namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;

/// <summary>
/// Typing with a pad: a grid of keys the D-pad or stick moves over and A presses, writing into the
/// text field it was opened for (a password shows masked); Shift switches the letters' case, DONE or
/// B closes it with what was typed.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    public UiText? preview;
    public List<UiButton> keys = new();
    public UiButton? shift;
    public UiButton? space;
    public UiButton? delete;
    public UiButton? done;

    private UiInputField? _target;
    private bool _upper;

    /// <summary>The field the keys write into.</summary>
    public UiInputField? Target => _target;

    public void Open(UiInputField field)
    {
        _target = field;
        _upper = false;
        Relabel();
        ShowPreview();
    }

    /// <summary>Adds text at the end of the field, as a key press does (the field's length limit holds).</summary>
    public void Type(string text)
    {
        if (_target is { IsDestroyed: false } field)
        {
            field.Text += text;
            field.CaretPosition = field.Text.Length;
        }
        ShowPreview();
    }

    protected override void Start()
    {
        foreach (var key in keys)
        {
            var label = key.SceneObject.GetComponentInChildren<UiText>();
            key.AddListener(() => Type(label?.Text ?? ""));
        }
        shift?.AddListener(() =>
        {
            _upper = !_upper;
            Relabel();
        });
        space?.AddListener(() => Type(" "));
        delete?.AddListener(() =>
        {
            if (_target is { IsDestroyed: false, Text.Length: > 0 } field)
            {
                field.Text = field.Text[..^1];
            }
            ShowPreview();
        });
        done?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
    }

    private void Relabel()
    {
        foreach (var key in keys)
        {
            if (key.SceneObject.GetComponentInChildren<UiText>() is { Text.Length: 1 } label && char.IsLetter(label.Text[0]))
            {
                label.Text = _upper ? label.Text.ToUpperInvariant() : label.Text.ToLowerInvariant();
            }
        }
    }

    private void ShowPreview()
    {
        if (preview is null)
        {
            return;
        }
        preview.Text = _target is { IsDestroyed: false } field
            ? field.Text.Length > 0 ? field.DisplayText : field.Placeholder
            : "";
    }
}
