namespace Kobu.Game.Settings;

using Kobu.Game.Content;

/// <summary>The calibration screen's words for its two steps, the audio one and the visual one, from the language tables.</summary>
public static class CalibrationTexts
{
    public static string AudioTab => Texts.Get("calibration.audioStep");

    public static string VisualTab => Texts.Get("calibration.visualStep");

    public static string HintClicks => Texts.Get("calibration.hintClicks");

    public static string HintPulse => Texts.Get("calibration.hintPulse");

    public static string TapAlongPulse => Texts.Get("calibration.tapAlongPulse");

    public static string CurrentVisual(string offset) => Texts.Format("calibration.currentVisual", ("offset", offset));

    public static string SuggestedVisual(string offset, double spreadMs) => Texts.Format("calibration.suggestedVisual", ("offset", offset), ("spread", spreadMs));

    public static string PressStartPulse(int beats) => Texts.Format("calibration.pressStartPulse", ("beats", beats));
}
