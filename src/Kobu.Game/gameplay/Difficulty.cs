namespace Kobu.Game.Gameplay;

/// <summary>A song's three charts: Normal is the one it always had; Easy and Hard come from the same music.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
