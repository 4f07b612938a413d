/*
 * Each control writes its choice straight to AccessibilitySettings, whose setters raise
 * PlayerSettings.Changed; that event runs Refresh, which copies the stored values back into the
 * controls. Handlers therefore never update the widgets themselves. Start wires the controls,
 * while OnEnable and OnDisable keep the subscription only as long as the panel is enabled.
 * Controls left null are skipped.
 */
namespace Kobu.Game.Settings;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Ui;

/// <summary>
/// The accessibility popup, opened from the settings: lane shapes for the gems, the gem palette (a press
/// steps through them), reduced motion, the UI scale (75 to 150 %) and the high-contrast track. Every
/// change is stored and shown at once.
/// </summary>
public sealed class AccessibilityPanel : Behaviour
{
    public UiToggle? laneShapes;
    public UiButton? palette;
    public UiToggle? reducedMotion;
    public UiButton? scaleDown;
    public UiText? scaleValue;
    public UiButton? scaleUp;
    public UiToggle? highContrast;
    public UiButton? close;

    /// <summary>
    /// Keeps the one delegate that OnEnable adds, so OnDisable removes that same one; null until
    /// the first enable.
    /// </summary>
    private Action? _onChanged;

    protected override void Start()
    {
        if (laneShapes is not null)
        {
            laneShapes.OnValueChanged += on => AccessibilitySettings.LaneShapes = on;
        }
        palette?.AddListener(() => AccessibilitySettings.GemPalette = NextPalette(AccessibilitySettings.GemPalette));
        if (reducedMotion is not null)
        {
            reducedMotion.OnValueChanged += on => AccessibilitySettings.ReducedMotion = on;
        }
        // The setter clamps and snaps, so stepping down from 75 asks for 50 and still stores 75.
        scaleDown?.AddListener(() => AccessibilitySettings.UiScalePercent -= AccessibilitySettings.UiScaleStep);
        scaleUp?.AddListener(() => AccessibilitySettings.UiScalePercent += AccessibilitySettings.UiScaleStep);
        if (highContrast is not null)
        {
            highContrast.OnValueChanged += on => AccessibilitySettings.HighContrastTrack = on;
        }
        close?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
    }

    protected override void OnEnable()
    {
        Refresh();
        // Changes made while the panel was disabled went unheard, hence the Refresh before
        // subscribing.
        PlayerSettings.Changed += _onChanged ??= Refresh;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
        {
            PlayerSettings.Changed -= _onChanged;
        }
    }

    public static GemPalette NextPalette(GemPalette palette) => palette == GemPalette.Standard ? GemPalette.ColourBlindSafe : GemPalette.Standard;

    public static string PaletteText(GemPalette palette) => Texts.Get(palette == GemPalette.ColourBlindSafe ? "access.paletteSafe" : "access.paletteStandard");

    private void Refresh()
    {
        // Setting without notifying keeps OnValueChanged quiet; otherwise the refresh would store
        // the value again and raise Changed, leading back here.
        laneShapes?.SetIsOnWithoutNotify(AccessibilitySettings.LaneShapes);
        reducedMotion?.SetIsOnWithoutNotify(AccessibilitySettings.ReducedMotion);
        highContrast?.SetIsOnWithoutNotify(AccessibilitySettings.HighContrastTrack);
        var percent = AccessibilitySettings.UiScalePercent;
        scaleValue?.Text = Texts.Format("access.percent", ("value", percent));
        // At 75 only stepping up stays possible, at 150 only stepping down.
        scaleDown?.Interactable = percent > AccessibilitySettings.MinUiScale;
        scaleUp?.Interactable = percent < AccessibilitySettings.MaxUiScale;
        if (palette?.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = PaletteText(AccessibilitySettings.GemPalette);
        }
    }
}
