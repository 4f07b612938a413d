namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Engine.Rendering;
using Kobu.Game.Content;

/// <summary>How the menu says a level and a song's length: the level's name (from the language tables) and colour, "1:32".</summary>
public static class LevelTexts
{
    public static string Name(Difficulty level) => level switch
    {
        Difficulty.Easy => Texts.Get("level.easy"),
        Difficulty.Hard => Texts.Get("level.hard"),
        _ => Texts.Get("level.normal"),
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
