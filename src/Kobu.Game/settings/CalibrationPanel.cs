namespace Kobu.Game.Settings;

using Kobu.Engine.Audio;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Ui;

/// <summary>
/// The calibration screen: a steady click for 16 beats while the player taps along (the pad, Space
/// or a lane key). Each tap's distance to the nearest click, on the audio clock, is an error; their
/// median is the suggested offset, shown with its spread and applied when the player confirms.
/// Its visual step does the same with a silent pulse of the pad, and sets the visual offset instead.
/// </summary>
public sealed class CalibrationPanel : Behaviour
{
    public const int Beats = 16;
    public const double BeatSeconds = 0.5;

    /// <summary>The first click sounds this long after the start, so the first tap has a beat to come.</summary>
    public const double LeadIn = 1.0;
    public const int FewestTaps = 4;

    public AudioSource? clickSource;
    public UiButton? startButton;
    public UiButton? tapPad;
    public UiButton? applyButton;
    public UiButton? closeButton;
    public UiText? status;
    public UiText? result;

    /// <summary>The two steps' tabs, and the pad's picture that the visual step pulses.</summary>
    public UiButton? audioTab;
    public UiButton? visualTab;
    public UiImage? padImage;
    public UiText? hint;
    public Kobu.Engine.Rendering.Color padColour;
    public Kobu.Engine.Rendering.Color pulseColour;
    public Kobu.Engine.Rendering.Color tabOn;
    public Kobu.Engine.Rendering.Color tabOff;
    public Kobu.Engine.Rendering.Color labelOn = Kobu.Engine.Rendering.Color.White;
    public Kobu.Engine.Rendering.Color labelOff;

    /// <summary>How long the pad stays lit after each beat of the visual step.</summary>
    public const double PulseSeconds = 0.1;

    private readonly List<double> _errors = new();
    private bool _running;

    public bool Running => _running;

    /// <summary>The tap errors of the last round in seconds, late positive.</summary>
    public IReadOnlyList<double> Errors => _errors;

    /// <summary>The suggested offset in milliseconds once a round has enough taps.</summary>
    public int? SuggestedMs { get; private set; }

    public double SpreadMs { get; private set; }

    /// <summary>Whether the visual step is chosen: a silent pulse, setting the visual offset.</summary>
    public bool Visual { get; private set; }

    /// <summary>Whether the pad shows the visual step's pulse this frame.</summary>
    public bool Pulsing { get; private set; }

    /// <summary>Chooses the audio step or the visual one; a round under way stops.</summary>
    public void ChooseStep(bool visual)
    {
        Visual = visual;
        clickSource?.Stop();
        OnEnable();
    }

    public void Begin()
    {
        if (clickSource is null)
        {
            return;
        }
        _errors.Clear();
        SuggestedMs = null;
        clickSource.Clip = ClickTrack.Create(Beats, BeatSeconds, LeadIn);
        // The visual step plays the same clicks unheard: their clock times the pulse and the taps alike.
        clickSource.Volume = Visual ? 0f : PlayerSettings.EffectsVolume / 100f;
        clickSource.Play();
        _running = true;
        status?.Text = Visual ? CalibrationTexts.TapAlongPulse : Texts.Get("calibration.tapAlong");
        result?.Text = "";
        applyButton?.Interactable = false;
    }

    public void Apply()
    {
        if (SuggestedMs is { } ms)
        {
            if (Visual)
            {
                PlayerSettings.VisualOffsetMs = ms;
            }
            else
            {
                PlayerSettings.AudioOffsetMs = ms;
            }
            PopUp.Instance?.ClosePopUp(this);
        }
    }

    /// <summary>The median of the errors and the spread (their standard deviation), in milliseconds.</summary>
    public static (int Median, double Spread) Summarise(IReadOnlyList<double> errors)
    {
        var sorted = errors.Order().ToArray();
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return ((int)Math.Round(median * 1000), RunRecord.Spread(sorted) * 1000);
    }

    protected override void Start()
    {
        startButton?.AddListener(Begin);
        applyButton?.AddListener(Apply);
        closeButton?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
        audioTab?.AddListener(() => ChooseStep(false));
        visualTab?.AddListener(() => ChooseStep(true));
    }

    protected override void OnEnable()
    {
        _running = false;
        SuggestedMs = null;
        ShowPulse(false);
        status?.Text = Visual ? CalibrationTexts.PressStartPulse(Beats) : Texts.Format("calibration.intro", ("beats", Beats));
        result?.Text = Visual ? CalibrationTexts.CurrentVisual(SettingsPanel.FormatOffset(PlayerSettings.VisualOffsetMs))
            : Texts.Format("calibration.current", ("offset", SettingsPanel.FormatOffset(PlayerSettings.AudioOffsetMs)));
        hint?.Text = Visual ? CalibrationTexts.HintPulse : CalibrationTexts.HintClicks;
        applyButton?.Interactable = false;
        if (audioTab?.GetComponent<UiImage>() is { } a && visualTab?.GetComponent<UiImage>() is { } v)
        {
            a.Color = Visual ? tabOff : tabOn;
            v.Color = Visual ? tabOn : tabOff;
            // White reads on the chosen tab's colour, ink on the other's pale one.
            audioTab.GetComponentInChildren<UiText>()?.Color = Visual ? labelOff : labelOn;
            visualTab.GetComponentInChildren<UiText>()?.Color = Visual ? labelOn : labelOff;
        }
    }

    private void ShowPulse(bool on)
    {
        Pulsing = on;
        padImage?.Color = on ? pulseColour : padColour;
    }

    protected override void OnDisable()
    {
        clickSource?.Stop();
        _running = false;
        ShowPulse(false);
    }

    protected override void Update()
    {
        if (!_running || clickSource is null)
        {
            return;
        }
        var tapped = (tapPad is not null && ReferenceEquals(UiSystem.Current.JustPressed, tapPad))
            || Input.GetKeyDown(Key.Space)
            || Input.GetKeyDown(PlayerSettings.KeyFor(KeyAction.Left))
            || Input.GetKeyDown(PlayerSettings.KeyFor(KeyAction.Right));
        var now = clickSource.Time;
        if (Visual)
        {
            var since = now - LeadIn;
            var beat = Math.Floor(since / BeatSeconds);
            ShowPulse(clickSource.IsPlaying && since >= 0 && beat < Beats && since - beat * BeatSeconds < PulseSeconds);
        }
        if (tapped && clickSource.IsPlaying)
        {
            var beat = Math.Clamp(Math.Round((now - LeadIn) / BeatSeconds), 0, Beats - 1);
            var error = now - (LeadIn + (beat * BeatSeconds));
            // A tap half a beat from every click belongs to none.
            if (Math.Abs(error) < BeatSeconds / 2)
            {
                _errors.Add(error);
                status?.Text = Texts.Format("calibration.taps", ("taps", _errors.Count));
            }
        }
        if (!clickSource.IsPlaying)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _running = false;
        ShowPulse(false);
        if (_errors.Count < FewestTaps)
        {
            status?.Text = Texts.Get("calibration.tooFew");
            return;
        }
        var (median, spread) = Summarise(_errors);
        SuggestedMs = Math.Clamp(median, -PlayerSettings.MaxOffsetMs, PlayerSettings.MaxOffsetMs);
        SpreadMs = spread;
        status?.Text = Texts.Format("calibration.taps", ("taps", _errors.Count));
        result?.Text = Visual ? CalibrationTexts.SuggestedVisual(SettingsPanel.FormatOffset(SuggestedMs.Value), spread)
            : Texts.Format("calibration.suggested", ("offset", SettingsPanel.FormatOffset(SuggestedMs.Value)), ("spread", spread));
        applyButton?.Interactable = true;
    }
}
