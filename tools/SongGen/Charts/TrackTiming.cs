namespace Kobu.Tools.SongGen.Charts;

/// <summary>
/// How a chart value becomes a moment in the song. The game places the note of value p at depth 0.5 - p and
/// moves the track by half of speedMap once when play starts and then once per physics step.
/// </summary>
internal static class TrackTiming
{
    /// <summary>The game's fixed physics step, in seconds.</summary>
    public const double PhysicsStep = 0.02;

    /// <summary>The track speed value of the game scene; each move shifts the track by half of it.</summary>
    public const double SpeedMap = 0.4;

    /// <summary>A note of value p is built at depth NoteDepthOffset - p.</summary>
    public const double NoteDepthOffset = 0.5;

    public const double UnitsPerStep = SpeedMap * 0.5;

    public const double UnitsPerSecond = UnitsPerStep / PhysicsStep;

    /// <summary>The value whose note reaches depth 0 at t seconds: by then the track has moved one step plus t of travel.</summary>
    public static float ValueAt(double seconds) => (float)(NoteDepthOffset - UnitsPerStep - UnitsPerSecond * seconds);
}
