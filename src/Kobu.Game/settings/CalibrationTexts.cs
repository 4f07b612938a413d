namespace Kobu.Game.Settings;

using System.Globalization;

/// <summary>The calibration screen's words for its two steps, the audio one and the visual one.</summary>
public static class CalibrationTexts
{
    public const string AudioTab = "AUDIO";
    public const string VisualTab = "VISUAL";
    public const string HintClicks = "or Space, or a dash key";
    public const string HintPulse = "tap when the pad lights up (no sound)";
    public const string TapAlongPulse = "Tap each time the pad lights up…";
    public const string CurrentVisual = "Current visual offset: ";
    public const string SuggestedVisual = "Suggested visual offset: {0}\n(spread ±{1:0} ms)";
    public const string PressStartPulseFormat = "Press START, then tap on each of the {0} flashes.";

    public static string PressStartPulse(int beats) => string.Format(CultureInfo.InvariantCulture, PressStartPulseFormat, beats);
}
