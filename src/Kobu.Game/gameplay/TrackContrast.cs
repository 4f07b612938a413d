namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Settings;

/// <summary>
/// Draws the track's road in high contrast while the setting asks for it: a near-black road and lanes,
/// white edges and kerbs, a yellow centre line, so every gem stands out; the designed colours come back
/// when it is turned off. Follows the setting while the scene runs.
/// </summary>
public sealed class TrackContrast : SettingsFollower
{
    public static readonly Color Road = Color.FromHex("#14141A");
    public static readonly Color Lane = Color.FromHex("#262633");
    public static readonly Color Edge = Color.FromHex("#FFFFFF");
    public static readonly Color Centre = Color.FromHex("#FFD400");
    public static readonly Color KerbDark = Color.FromHex("#101014");

    public List<SceneObject> grounds = new();

    private readonly Dictionary<MeshRenderer, Vector4> _designed = new(ReferenceEqualityComparer.Instance);
    private bool _shown;

    /// <summary>The high-contrast colour of a road part by its name; null for what keeps its colour (grass, decor).</summary>
    private static Color? ContrastColour(string part)
    {
        if (part == "Road")
        {
            return Road;
        }
        if (part.StartsWith("Lane", StringComparison.Ordinal))
        {
            return Lane;
        }
        if (part.StartsWith("Edge", StringComparison.Ordinal))
        {
            return Edge;
        }
        if (part.StartsWith("Dash", StringComparison.Ordinal))
        {
            return Centre;
        }
        if (part.StartsWith("Kerb", StringComparison.Ordinal))
        {
            // Alternate the kerb's blocks black and white, as its designed colours alternate.
            return part.Length > 0 && char.IsDigit(part[^1]) && (part[^1] - '0') % 2 == 1 ? KerbDark : Edge;
        }
        return null;
    }

    protected override void Apply()
    {
        var on = AccessibilitySettings.HighContrastTrack;
        if (on == _shown && (on || _designed.Count == 0))
        {
            return;
        }
        _shown = on;
        foreach (var ground in grounds)
        {
            if (ground.IsDestroyed)
            {
                continue;
            }
            foreach (var child in ground.Transform.Children)
            {
                var part = child.SceneObject;
                if (ContrastColour(part.Name) is not { } contrast || part.GetComponent<MeshRenderer>() is not { } renderer)
                {
                    continue;
                }
                if (!_designed.TryGetValue(renderer, out var designed))
                {
                    designed = renderer.Color;
                    _designed[renderer] = designed;
                }
                renderer.Color = on ? contrast.ToVector4() : designed;
            }
        }
    }
}
