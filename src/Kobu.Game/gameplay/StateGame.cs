namespace Kobu.Game.Gameplay;

/// <summary>The session state of a run.</summary>
public enum StateGame
{
    None = 0,
    Playing = 1,
    Win = 2,
    Loss = 3,
}
