namespace Kobu.Game.Gameplay;

/// <summary>Process-wide choices for every run, set from the command line.</summary>
public static class RunOptions
{
    /// <summary>The bot plays every run the player starts (window tests and demos).</summary>
    public static bool AutoPlay { get; set; }
}
