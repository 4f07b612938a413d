/*
 * Holds four ready-made colour sets as BackdropTheme records, created once when the class
 * initialises and read-only afterwards. BackdropBuilder uses the meadow set for a single scenery;
 * when given a list of themes, it builds one scenery per entry under a child object that carries
 * the theme's Name. The Names here therefore differ from one another and end up in the scene tree,
 * not just in menus or logs.
 */
namespace Kobu.Game.Content.Models;

using Kobu.Engine.Rendering;

/// <summary>The game scene's backdrop variants: one is drawn at each start of the scene.</summary>
public static class BackdropThemes
{
    public static BackdropTheme Meadow { get; } = new()
    {
        Name = "Meadow",
        SkyTop = Color.FromHex("#5AB8FF"),
        SkyBottom = Color.FromHex("#FFE3F1"),
        Meadow = Palette.Grass.Darker(0.06f),
        Hill = Palette.Hill,
        HillFar = Palette.HillFar,
        Mountain = Palette.Mountain,
        Snow = Palette.Snow,
        Cloud = Palette.Cloud,
        Sun = Palette.Sun,
    };

    /// <summary>
    /// SunSize 40 replaces the default 26, and the builder's halo follows it: 40 * 1.55 = 62.
    /// </summary>
    public static BackdropTheme Sunset { get; } = new()
    {
        Name = "Sunset",
        SkyTop = Color.FromHex("#6C4BD8"),
        SkyBottom = Color.FromHex("#FFB27A"),
        Meadow = Color.FromHex("#6FBF52"),
        Hill = Color.FromHex("#C77DBA"),
        HillFar = Color.FromHex("#E59AB0"),
        Mountain = Color.FromHex("#7A5AA8"),
        Snow = Color.FromHex("#FFD3C2"),
        Cloud = Color.FromHex("#FFC4D6"),
        Sun = Color.FromHex("#FF8A3D"),
        SunSize = 40f,
    };

    public static BackdropTheme Snowfield { get; } = new()
    {
        Name = "Snowfield",
        SkyTop = Color.FromHex("#7FC8F8"),
        SkyBottom = Color.FromHex("#F2FBFF"),
        Meadow = Color.FromHex("#E9F3FA"),
        Hill = Color.FromHex("#F4FAFF"),
        HillFar = Color.FromHex("#D6E6F5"),
        Mountain = Color.FromHex("#8FA7D6"),
        Snow = Palette.Snow,
        Cloud = Palette.Cloud,
        Sun = Color.FromHex("#FFF3B0"),
    };

    public static BackdropTheme Starlight { get; } = new()
    {
        Name = "Starlight",
        SkyTop = Color.FromHex("#141A46"),
        SkyBottom = Color.FromHex("#5B4C9E"),
        Meadow = Color.FromHex("#3E8E5A"),
        Hill = Color.FromHex("#3B6E73"),
        HillFar = Color.FromHex("#4C5F8F"),
        Mountain = Color.FromHex("#2E3566"),
        Snow = Color.FromHex("#C9D3FF"),
        Cloud = Color.FromHex("#7F7BB8"),
        Sun = Color.FromHex("#F4F1D0"),
        SunSize = 18f,
    };

    /// <summary>
    /// Has to stay below the four themes: static initialisers run in textual order, so a list
    /// placed above them would capture nulls.
    /// </summary>
    public static IReadOnlyList<BackdropTheme> All { get; } = [Meadow, Sunset, Snowfield, Starlight];
}
