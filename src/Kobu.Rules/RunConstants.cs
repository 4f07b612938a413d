namespace Kobu.Rules;

/// <summary>
/// The run's fixed values. The charts were recorded for this step and track speed, and the
/// runner's and the detectors' sizes decide which dash meets which note.
/// </summary>
public static class RunConstants
{
    /// <summary>One physics step, in seconds; the run is judged once per step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Track speed: the track moves half of it per step (0.2 units, 10 units a second).</summary>
    public const float SpeedMap = 0.4f;

    public const float LaneX = 1.2f;

    /// <summary>Each half of a dash, out and back, in seconds.</summary>
    public const float TimeControl = 0.09f;

    public const int Lives = 3;

    public const int NormalPoints = 10;
    public const int SpecialPoints = 50;

    /// <summary>The templates a track draws from: special notes (the first is the first note's) and normal ones.</summary>
    public const int SpecialTemplates = 2;
    public const int NormalTemplates = 3;

    /// <summary>The runner's volume on the ground: half its width and half its depth, about its rest point.</summary>
    public const float RunnerHalfWidth = 0.35f;
    public const float RunnerHalfDepth = 0.4f;

    /// <summary>A note's volume: a sphere this wide about its gem.</summary>
    public const float NoteRadius = 0.45f;

    /// <summary>The miss detector behind the runner: its centre's depth and half its depth.</summary>
    public const float MissDepth = -2.2f;
    public const float MissHalfDepth = 0.2f;

    /// <summary>Track units covered in a second.</summary>
    public const double UnitsPerSecond = SpeedMap * 0.5f / (double)FixedStep;

    /// <summary>The step as the loop counts it (a float widened), so step times agree with the game's to the bit.</summary>
    public const double StepSeconds = FixedStep;

    /// <summary>How far the track moves in one step, as the track moves it.</summary>
    public const double StepUnits = SpeedMap * 0.5f;

    /// <summary>The depth of a note of chart value <paramref name="p"/> when the track is built.</summary>
    public static double BuildDepth(float p) => 0.5f - p;

    /// <summary>Seconds after play starts at which a note of chart value <paramref name="p"/> reaches the runner.</summary>
    public static double BeatTimeOf(float p) => (0.3 - p) / UnitsPerSecond;
}
