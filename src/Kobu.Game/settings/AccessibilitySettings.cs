namespace Kobu.Game.Settings;

using Kobu.Engine.Hosting;

/// <summary>
/// The accessibility options, kept in the settings store beside the others: lane shapes for the gems,
/// their palette, reduced motion, the UI scale and the high-contrast track. A change raises
/// <see cref="PlayerSettings.Changed"/>, so what shows them follows at once.
/// </summary>
public static class AccessibilitySettings
{
    public const string LaneShapesKey = "settings.lane_shapes";
    public const string GemPaletteKey = "settings.gem_palette";
    public const string ReducedMotionKey = "settings.reduced_motion";
    public const string UiScaleKey = "settings.ui_scale";
    public const string HighContrastTrackKey = "settings.high_contrast_track";

    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;
    public const int UiScaleStep = 25;

    /// <summary>The left lane's normal gems are round and the right lane's diamonds, whatever their colour.</summary>
    public static bool LaneShapes
    {
        get => Platform.Settings.GetInt(LaneShapesKey, 0) != 0;
        set => SetInt(LaneShapesKey, value ? 1 : 0);
    }

    /// <summary>Stored by name, so a reordered list keeps the player's choice.</summary>
    public static GemPalette GemPalette
    {
        get
        {
            var stored = Platform.Settings.GetString(GemPaletteKey, "");
            return stored.Length > 0 && char.IsLetter(stored[0]) && Enum.TryParse<GemPalette>(stored, ignoreCase: true, out var palette) ? palette : GemPalette.Standard;
        }
        set
        {
            Platform.Settings.SetString(GemPaletteKey, value.ToString());
            PlayerSettings.RaiseChanged();
        }
    }

    /// <summary>No spinning or pulsing scenery and gems, no bursts or flashes on a collection.</summary>
    public static bool ReducedMotion
    {
        get => Platform.Settings.GetInt(ReducedMotionKey, 0) != 0;
        set => SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>How large buttons and text are drawn, in percent: 75 to 150 in steps of 25.</summary>
    public static int UiScalePercent
    {
        get => Snap(Platform.Settings.GetInt(UiScaleKey, 100));
        set => SetInt(UiScaleKey, Snap(value));
    }

    /// <summary>A dark road with white edges and bright lane marks, so the gems stand out.</summary>
    public static bool HighContrastTrack
    {
        get => Platform.Settings.GetInt(HighContrastTrackKey, 0) != 0;
        set => SetInt(HighContrastTrackKey, value ? 1 : 0);
    }

    private static int Snap(int percent)
    {
        var clamped = Math.Clamp(percent, MinUiScale, MaxUiScale);
        return MinUiScale + ((int)MathF.Round((clamped - MinUiScale) / (float)UiScaleStep) * UiScaleStep);
    }

    private static void SetInt(string key, int value)
    {
        Platform.Settings.SetInt(key, value);
        PlayerSettings.RaiseChanged();
    }
}
