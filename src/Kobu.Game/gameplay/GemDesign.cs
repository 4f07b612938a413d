namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>A gem's colours as designed, kept the first time its look is changed, so a later run can give them back.</summary>
public sealed class GemDesign : Component
{
    private readonly Dictionary<MeshRenderer, Vector4> _colours = new(ReferenceEqualityComparer.Instance);

    public Vector4 Original(MeshRenderer part)
    {
        if (!_colours.TryGetValue(part, out var colour))
        {
            colour = part.Color;
            _colours[part] = colour;
        }
        return colour;
    }
}
