namespace Kobu.Game.Settings;

/// <summary>What a bound key does in a run.</summary>
public enum KeyAction
{
    Left,
    Right,
    Pause,
}
