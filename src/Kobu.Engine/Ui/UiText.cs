namespace Kobu.Engine.Ui;

using Kobu.Engine.Rendering;

/// <summary>A label: text drawn inside the rectangle with an alignment; <see cref="Overflow"/> says how text too long for it is kept inside.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;
    private long _number;
    private string? _numberPrefix;
    private string? _numberSuffix;
    private bool _numberPending;

    public UiText() => Color = new Color(0.2f, 0.2f, 0.2f);

    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _text = string.Create(global::System.Globalization.CultureInfo.InvariantCulture, $"{_numberPrefix}{_number}{_numberSuffix}");
                _numberPending = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? string.Empty;
            _numberPending = false;
        }
    }

    /// <summary>
    /// Shows a whole number between <paramref name="prefix"/> and <paramref name="suffix"/> when given
    /// ("COMBO 12"); its text is made only when someone reads it, so a changing score costs nothing until drawn.
    /// </summary>
    public void SetNumber(long value, string? prefix = null, string? suffix = null)
    {
        _number = value;
        _numberPrefix = prefix;
        _numberSuffix = suffix;
        _numberPending = true;
    }

    /// <summary>Font size in reference units (the height of a line).</summary>
    public float FontSize { get; set; } = 40f;

    public UiHorizontalAlign HorizontalAlign { get; set; } = UiHorizontalAlign.Center;

    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;

    public bool Bold { get; set; }

    /// <summary>How text that does not fit the rectangle is kept inside it.</summary>
    public UiTextOverflow Overflow { get; set; } = UiTextOverflow.Wrap;

    /// <summary>Break lines at the rectangle's width (wrapping or shrinking); false cuts each line with an ellipsis instead.</summary>
    public bool Wrap
    {
        get => Overflow != UiTextOverflow.Ellipsis;
        set => Overflow = value ? UiTextOverflow.Wrap : UiTextOverflow.Ellipsis;
    }

    public UiTextEffect Effect { get; set; }

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
}
