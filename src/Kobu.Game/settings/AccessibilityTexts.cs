/*
 * Plain constants, fixed at compile time; AccessibilityPanel asks Texts by key for its palette
 * names and percentage instead of reading them here.
 */
namespace Kobu.Game.Settings;

/// <summary>The accessibility popup's texts, kept together so the language tables can take them whole.</summary>
public static class AccessibilityTexts
{
    public const string Open = "Accessibility…";
    public const string Heading = "ACCESSIBILITY";
    public const string LaneShapes = "Round left gems, diamond right gems";
    public const string GemColours = "Gem colours";
    public const string StandardPalette = "Standard";
    public const string SafePalette = "Colour-blind safe";
    public const string ReducedMotion = "Reduced motion (no spins or flashes)";
    public const string UiScale = "UI scale";
    public const string HighContrast = "High-contrast track";
    public const string Done = "DONE";
    /// <summary>
    /// The placeholder is positional, so 125 formats as "125 %"; the panel's own lookup passes a
    /// named "value".
    /// </summary>
    public const string PercentFormat = "{0} %";
}
