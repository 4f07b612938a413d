/*
 * Holds the guided run's wording as constants; the two lane hints are composite format strings,
 * the others plain text.
 */
namespace Kobu.Game.Gameplay;

/// <summary>What the guided run and its Settings row say to the player.</summary>
public static class GuidedRunText
{
    public const string Banner = "GUIDED RUN";
    public const string Promise = "Collect the gems. Nothing is lost here.";
    /// <summary>
    /// {0} is the slot for a key's name, so the hint must be formatted before it is displayed.
    /// </summary>
    public const string LeftHint = "◀ LEFT\n{0} or ←\nor tap this half";
    public const string RightHint = "RIGHT ▶\n{0} or →\nor tap this half";
    public const string Done = "✓";
    public const string Skip = "Skip";
    public const string CardNote = "Guided run: not sent to the scoreboard. PLAY AGAIN plays the whole song.";
    public const string SettingsLabel = "Guided run";
    public const string SettingsButton = "Play again";
}
