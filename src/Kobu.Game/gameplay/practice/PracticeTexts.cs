namespace Kobu.Game.Gameplay.Practice;

/// <summary>Every word practice shows the player, in one place.</summary>
public static class PracticeTexts
{
    public const string RowButton = "Practice";
    public const string PauseButton = "PRACTICE";
    public const string Heading = "Practice";
    public const string FromCaption = "Start from";
    public const string SpeedCaption = "Speed";
    public const string LoopToggle = "Loop to a second mark";
    public const string LoopCaption = "Loop to";
    public const string Start = "START";
    public const string Cancel = "Cancel";
    public const string FromLoss = "Where you lost";
    public const string NoLoss = "No lost run to go back to yet";
    public const string Help = "Two seconds of music lead in to the moment you pick. Practice keeps no score, no replay and no place on the board.";
    public const string Stretching = "Getting the music ready at {0}";
    public const string StretchFailed = "The music could not be slowed down or sped up ({0}). The practice plays it at its own speed.";
    public const string CardNote = "Practice: no score, no replay and no board.";
    public const string Banner = "PRACTICE";

    public static string Label(double from, double speed, double? loopTo) =>
        $"Practice · from {PracticePlan.Clock(from)} · {PracticePlan.Percent(speed)}" + (loopTo is { } end ? $" · loop to {PracticePlan.Clock(end)}" : "");

    public static string FromLossAt(double seconds) => $"{FromLoss}: {PracticePlan.Clock(seconds)}";
}
