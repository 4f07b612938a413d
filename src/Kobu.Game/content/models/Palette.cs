/*
 * Holds one fixed colour for each role in the scene and the HUD, set when the type is initialised
 * and read-only afterwards. The model builders read these directly and derive tints where they
 * need them, with Lighter, Darker or WithAlpha, so changing a base colour also shifts its tints.
 * Roles that look alike repeat the same hex string instead of referring to each other, so they can
 * be changed separately. Rainbow is read by position: the gem models use indices 0 to 5, so it
 * needs at least six entries and its order shows.
 */
namespace Kobu.Game.Content.Models;

using Kobu.Engine.Rendering;

/// <summary>
/// The shared colours of the 3D world, so that the HUD and the menus can match the track, the gems
/// and the pets. Bright and warm: candy kerbs, mown grass, a sand-and-cream road.
/// </summary>
public static class Palette
{
    public static Color SkyTop { get; } = Color.FromHex("#5EB8FF");
    public static Color SkyBottom { get; } = Color.FromHex("#D9F1FF");

    public static Color Grass { get; } = Color.FromHex("#7DD957");
    /// <summary>
    /// Laid over Grass in bands 5 units wide every 10 units, so the two greens alternate in equal
    /// widths.
    /// </summary>
    public static Color GrassDark { get; } = Color.FromHex("#67C24A");
    public static Color Road { get; } = Color.FromHex("#F5C995");
    public static Color Lane { get; } = Color.FromHex("#FFF2DC");
    public static Color LaneLine { get; } = Color.FromHex("#FFFFFF");
    public static Color CentreDash { get; } = Color.FromHex("#FFB938");
    /// <summary>
    /// Even-numbered kerb blocks take this colour and odd ones KerbLight.
    /// </summary>
    public static Color Kerb { get; } = Color.FromHex("#FF6F7D");
    public static Color KerbLight { get; } = Color.FromHex("#FFF6EE");

    public static Color Hill { get; } = Color.FromHex("#8BD66A");
    public static Color HillFar { get; } = Color.FromHex("#9FCFA0");
    public static Color Mountain { get; } = Color.FromHex("#A9B8EC");
    public static Color Snow { get; } = Color.FromHex("#FFFFFF");
    public static Color Cloud { get; } = Color.FromHex("#FFFFFF");
    public static Color Sun { get; } = Color.FromHex("#FFE66B");

    public static Color Leaf { get; } = Color.FromHex("#3FBF5A");
    public static Color LeafLight { get; } = Color.FromHex("#8EE05C");
    /// <summary>
    /// Also alternates with LanternGlow on lanterns and tree fruit, and is the colour hit confetti
    /// fades towards.
    /// </summary>
    public static Color Blossom { get; } = Color.FromHex("#FFA8D0");
    public static Color Autumn { get; } = Color.FromHex("#FFA63D");
    public static Color Bark { get; } = Color.FromHex("#9B6A43");
    public static Color Wood { get; } = Color.FromHex("#E8B27A");
    public static Color Stone { get; } = Color.FromHex("#B9B6C9");
    public static Color LanternGlow { get; } = Color.FromHex("#FFE08A");

    public static Color Ruby { get; } = Color.FromHex("#FF4F7B");
    public static Color Sapphire { get; } = Color.FromHex("#3FA7FF");
    public static Color Emerald { get; } = Color.FromHex("#34D88A");
    /// <summary>
    /// Hit sparkles start as Sparkle and end as this colour at zero alpha.
    /// </summary>
    public static Color Gold { get; } = Color.FromHex("#FFC928");
    public static Color Amethyst { get; } = Color.FromHex("#B36BFF");
    public static Color Sparkle { get; } = Color.FromHex("#FFFBE6");

    /// <summary>Colours of the HUD that sit with the world: the main accent, its partner, panels and text.</summary>
    public static Color Accent { get; } = Color.FromHex("#FF8A3D");
    public static Color AccentAlt { get; } = Color.FromHex("#2EC4B6");
    public static Color Panel { get; } = Color.FromHex("#FFF8EC");
    public static Color PanelShade { get; } = Color.FromHex("#F2D7B6");
    public static Color Text { get; } = Color.FromHex("#4A3B52");
    public static Color Heart { get; } = Color.FromHex("#FF4F6D");
    /// <summary>
    /// Same value as Gold, but changing one leaves the other as it is; Good and Emerald are paired
    /// the same way.
    /// </summary>
    public static Color Perfect { get; } = Color.FromHex("#FFC928");
    public static Color Good { get; } = Color.FromHex("#34D88A");
    public static Color Miss { get; } = Color.FromHex("#8C8CA8");

    /// <summary>The seven colours of rainbow gems and confetti, in order.</summary>
    public static IReadOnlyList<Color> Rainbow { get; } =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FF9F1C"), Color.FromHex("#FFE03D"), Color.FromHex("#4CD964"),
        Color.FromHex("#3FA7FF"), Color.FromHex("#5B6CFF"), Color.FromHex("#C06BFF"),
    ];

    public static Color Black { get; } = Color.FromHex("#2B2230");
    public static Color White { get; } = Color.FromHex("#FFFFFF");
    public static Color Nose { get; } = Color.FromHex("#2B2230");
    public static Color Tongue { get; } = Color.FromHex("#FF7A9A");
    public static Color InnerEar { get; } = Color.FromHex("#FFB3C1");
    /// <summary>
    /// Built from components because it needs its own alpha: 0.28 lets most of the ground colour
    /// through.
    /// </summary>
    public static Color Shadow { get; } = new(0.1f, 0.12f, 0.1f, 0.28f);
}
