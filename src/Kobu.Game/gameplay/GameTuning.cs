namespace Kobu.Game.Gameplay;

using Kobu.Rules;

/// <summary>The run's tuning values; those that decide a run come from the rules library, so the game and its judges agree.</summary>
public static class GameTuning
{
    /// <summary>Track speed: the carrier moves half of it per physics step (0.2 units, 10 units a second).</summary>
    public const float SpeedMap = RunConstants.SpeedMap;

    public const float FixedStep = RunConstants.FixedStep;

    /// <summary>Notes show once they come this near (4.5 seconds ahead at 10 units a second).</summary>
    public const float PosActiveNote = 45f;

    public const float LaneX = RunConstants.LaneX;

    /// <summary>Each half of a dash, out and back, in seconds.</summary>
    public const float TimeControl = RunConstants.TimeControl;

    public const int Lives = RunConstants.Lives;
    public const float GroundLength = 30f;
    public const int GroundSegments = 6;
    public const float MissDepth = RunConstants.MissDepth;

    public const int NormalPoints = RunConstants.NormalPoints;
    public const int SpecialPoints = RunConstants.SpecialPoints;

    /// <summary>Track units covered in a second; a note of value p reaches the runner (0.3 - p) / this seconds after play starts.</summary>
    public const float UnitsPerSecond = SpeedMap * 0.5f / FixedStep;

    public static double BeatTimeOf(float p) => (0.3 - p) / UnitsPerSecond;

    /// <summary>The value whose note reaches the runner <paramref name="seconds"/> after play starts.</summary>
    public static float ValueAt(double seconds) => (float)(0.3 - UnitsPerSecond * seconds);
}
