namespace Kobu.Game.Settings;

/// <summary>The colours of the gems: each gem its own as designed, or the lanes apart in blue and orange, told apart in every common colour blindness.</summary>
public enum GemPalette
{
    Standard,
    ColourBlindSafe,
}
