namespace Kobu.Game.Gameplay;

/// <summary>The run's tuning values; the charts were computed for this step and track speed.</summary>
public static class GameTuning
{
    /// <summary>Track speed: the carrier moves half of it per physics step (0.2 units, 10 units a second).</summary>
    public const float SpeedMap = 0.4f;

    public const float FixedStep = 0.02f;

    /// <summary>Notes show once they come this near (4.5 seconds ahead at 10 units a second).</summary>
    public const float PosActiveNote = 45f;

    public const float LaneX = 1.2f;

    /// <summary>Each half of a dash, out and back, in seconds.</summary>
    public const float TimeControl = 0.09f;

    public const int Lives = 3;
    public const float GroundLength = 30f;
    public const int GroundSegments = 6;
    public const float MissDepth = -2.2f;

    public const int NormalPoints = 10;
    public const int SpecialPoints = 50;

    /// <summary>Track units covered in a second; a note of value p reaches the runner (0.3 - p) / this seconds after play starts.</summary>
    public const float UnitsPerSecond = SpeedMap * 0.5f / FixedStep;

    public static double BeatTimeOf(float p) => (0.3 - p) / UnitsPerSecond;

    /// <summary>The value whose note reaches the runner <paramref name="seconds"/> after play starts.</summary>
    public static float ValueAt(double seconds) => (float)(0.3 - UnitsPerSecond * seconds);
}
