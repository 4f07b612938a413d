namespace Kobu.Engine.Ui;

using Kobu.Engine.Input;

/// <summary>
/// A one-line text input. A click gives it the keyboard focus; while focused, typed characters go
/// in at the caret, Backspace and Delete remove around it, Left, Right, Home and End move it (held
/// keys repeat), and Enter runs the submit handlers. A password field shows one mask character per
/// character. It writes what to show into its text component and shows its placeholder component
/// while empty.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.05;
    private const double BlinkPeriod = 1.0;

    private List<Action<string>> _valueChanged = new();
    private List<Action<string>> _submit = new();
    private string _text = string.Empty;
    private string _display = string.Empty;
    private string _placeholder = string.Empty;
    private bool _isPassword;
    private char _mask = '•';
    private int _characterLimit;
    private int _caret;
    private Key _repeatKey;
    private double _repeatAt;
    private double _blinkStart;
    private UiText? _textComponent;
    private UiText? _placeholderComponent;

    /// <summary>Setting it runs the value-changed handlers when it changes; it is cut to the character limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>What the field shows: the text, or one mask character per character for a password.</summary>
    public string DisplayText => _display;

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? string.Empty;
            SyncVisuals();
        }
    }

    public bool ShowsPlaceholder => _text.Length == 0;

    public bool IsPassword
    {
        get => _isPassword;
        set
        {
            _isPassword = value;
            RefreshDisplay();
        }
    }

    /// <summary>'•' by default; '*' for fonts without that glyph.</summary>
    public char MaskCharacter
    {
        get => _mask;
        set
        {
            _mask = value;
            RefreshDisplay();
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    /// <summary>The caret's index in the text, from 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    public bool IsFocused => System?.Focused == this;

    /// <summary>Whether the caret is drawn this frame: focused, blinking in real time, steady right after an edit.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }
            var phase = (Now - _blinkStart) % BlinkPeriod;
            return phase < BlinkPeriod / 2;
        }
    }

    /// <summary>The label that shows <see cref="DisplayText"/>.</summary>
    public UiText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            SyncVisuals();
        }
    }

    /// <summary>The label that shows <see cref="Placeholder"/> while the field is empty.</summary>
    public UiText? PlaceholderComponent
    {
        get => _placeholderComponent;
        set
        {
            _placeholderComponent = value;
            SyncVisuals();
        }
    }

    /// <summary>Runs with the new text after every change, in the order handlers were added.</summary>
    public event Action<string> OnValueChanged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _valueChanged.Add(value);
        }
        remove => _valueChanged.Remove(value);
    }

    /// <summary>Runs with the text when Enter is pressed while the field has the focus.</summary>
    public event Action<string> OnSubmit
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _submit.Add(value);
        }
        remove => _submit.Remove(value);
    }

    internal override bool DrawsAfterChildren => true;

    private double Now => IsDestroyed ? 0 : SceneObject.World?.Time.UnscaledTime ?? 0;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void RemoveAllListeners()
    {
        _valueChanged.Clear();
        _submit.Clear();
    }

    /// <summary>Takes the keyboard focus, with the caret at the end; false when the field is hidden or not interactable.</summary>
    public bool Focus() => System?.SetFocus(this) ?? false;

    public void Blur()
    {
        if (IsFocused)
        {
            System!.SetFocus(null);
        }
    }

    /// <summary>Runs the submit handlers with the current text.</summary>
    public void Submit() => UiListeners.Invoke(_submit, _text, this, "submit");

    internal override void OnClick() => Focus();

    internal void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            _caret = _text.Length;
            RestartBlink();
        }
        _repeatKey = Key.None;
    }

    /// <summary>
    /// Applies this frame's typing from the character at <paramref name="fromTyped"/> up to (not
    /// including) <paramref name="toTyped"/>, and its editing keys unless <paramref name="keys"/> is
    /// false; called for the focused field only.
    /// </summary>
    internal void HandleKeyboard(InputState input, int fromTyped = 0, bool keys = true, int toTyped = int.MaxValue)
    {
        var typed = input.TypedCharacters;
        var end = Math.Min(typed.Count, toTyped);
        for (var i = fromTyped; i < end && IsFocused; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                Insert(typed[i]);
            }
        }
        if (!IsFocused || !keys)
        {
            return;
        }
        var now = Now;
        if (Fires(Key.Backspace, input, now))
        {
            DeleteBackward();
        }
        if (Fires(Key.Delete, input, now))
        {
            DeleteForward();
        }
        if (Fires(Key.Left, input, now))
        {
            CaretPosition = PreviousStop(_caret);
        }
        if (Fires(Key.Right, input, now))
        {
            CaretPosition = NextStop(_caret);
        }
        if (input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            CaretPosition = _text.Length;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _repeatKey = Key.None;
    }

    private void Insert(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit)
        {
            return;
        }
        var at = _caret;
        Replace(_text.Insert(at, c.ToString()), at + 1);
    }

    private void DeleteBackward()
    {
        if (_caret == 0)
        {
            return;
        }
        var from = PreviousStop(_caret);
        Replace(_text.Remove(from, _caret - from), from);
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length)
        {
            return;
        }
        var to = NextStop(_caret);
        Replace(_text.Remove(_caret, to - _caret), _caret);
    }

    private void Replace(string text, int caret)
    {
        _text = text;
        _caret = caret;
        RestartBlink();
        RefreshDisplay();
        UiListeners.Invoke(_valueChanged, _text, this, "value-changed");
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[.._characterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        RefreshDisplay();
        if (notify)
        {
            UiListeners.Invoke(_valueChanged, _text, this, "value-changed");
        }
    }

    // A held editing key acts once at once, then repeats after a pause, in real time.
    private bool Fires(Key key, InputState input, double now)
    {
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key)
        {
            return false;
        }
        if (!input.GetKey(key))
        {
            _repeatKey = Key.None;
            return false;
        }
        if (now + 1e-9 < _repeatAt)
        {
            return false;
        }
        _repeatAt = Math.Max(_repeatAt + RepeatInterval, now);
        return true;
    }

    // Caret stops never split a surrogate pair.
    private int PreviousStop(int index)
    {
        if (index <= 0)
        {
            return 0;
        }
        return index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;
    }

    private int NextStop(int index)
    {
        if (index >= _text.Length)
        {
            return _text.Length;
        }
        return index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;
    }

    private void RestartBlink() => _blinkStart = Now;

    private void RefreshDisplay()
    {
        // Kept ready, so the renderer reading it every frame makes no garbage.
        _display = _isPassword ? new string(_mask, _text.Length) : _text;
        SyncVisuals();
    }

    private void SyncVisuals()
    {
        if (_textComponent is not null)
        {
            _textComponent.Text = _display;
        }
        if (_placeholderComponent is not null)
        {
            _placeholderComponent.Text = _placeholder;
            _placeholderComponent.Enabled = _text.Length == 0;
        }
    }
}
