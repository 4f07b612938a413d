namespace Kobu.Game.Content.Models;

/// <summary>
/// The animation states of every pet model. Each name is also the trigger that moves any state to
/// it, so a showroom button and the runner can use the same word.
/// </summary>
public static class PetStates
{
    public const string Run = "Run";
    public const string Idle = "Idle";
    public const string Attack = "Attack";
    public const string Drunk = "Drunk";
    public const string Sit = "Sit";
    public const string Excited = "Excited";

    /// <summary>The six states, which are also the six triggers.</summary>
    public static IReadOnlyList<string> All { get; } = [Run, Idle, Attack, Drunk, Sit, Excited];
}
