namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Engine.Rendering;

/// <summary>How the menu says a level and a song's length: the level's name and colour, "1:32".</summary>
public static class LevelTexts
{
    public const string Easy = "EASY";
    public const string Normal = "NORMAL";
    public const string Hard = "HARD";

    public static string Name(Difficulty level) => level switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>Green, violet and red: the colours the levels wear wherever they show.</summary>
    public static Color Colour(Difficulty level) => level switch
    {
        Difficulty.Easy => Color.FromHex("#2FC47E"),
        Difficulty.Hard => Color.FromHex("#FF4F6D"),
        _ => Color.FromHex("#7A5CFF"),
    };

    /// <summary>Minutes and seconds: "1:32"; a length not known reads "-:--".</summary>
    public static string Length(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
        {
            return "-:--";
        }
        var whole = (int)Math.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
