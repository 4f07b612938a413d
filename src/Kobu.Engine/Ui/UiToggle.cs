namespace Kobu.Engine.Ui;

/// <summary>An on/off switch: a click flips it; its checkmark graphic is shown while it is on.</summary>
public sealed class UiToggle : UiSelectable
{
    private List<Action<bool>> _valueChanged = new();
    private bool _isOn;
    private UiGraphic? _checkmark;

    /// <summary>Setting a new value runs the value-changed handlers; setting the same value does nothing.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            UiListeners.Invoke(_valueChanged, value, this, "value-changed");
        }
    }

    /// <summary>Enabled while the toggle is on, disabled while off.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            SyncCheckmark();
        }
    }

    /// <summary>Runs with the new value, in the order handlers were added.</summary>
    public event Action<bool> OnValueChanged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _valueChanged.Add(value);
        }
        remove => _valueChanged.Remove(value);
    }

    public void RemoveAllListeners() => _valueChanged.Clear();

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncCheckmark();
    }

    internal override void OnClick() => IsOn = !_isOn;

    private void SyncCheckmark()
    {
        if (_checkmark is not null)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}
