namespace Kobu.Engine.Ui;

using System.Numerics;

/// <summary>
/// Where one object's rectangle lies: its rectangle in layout units, and the mapping from those
/// units to screen pixels (screen = Origin + units * Scale) that its canvas and the scales of
/// its parents give. Children are laid out inside Local and share the mapping until they scale.
/// </summary>
internal readonly struct UiSpace
{
    public UiSpace(UiRect local, Vector2 origin, Vector2 scale)
    {
        Local = local;
        Origin = origin;
        Scale = scale;
    }

    public UiRect Local { get; }

    public Vector2 Origin { get; }

    public Vector2 Scale { get; }

    public UiRect Screen
    {
        get
        {
            var a = Origin + (Local.Position * Scale);
            var b = Origin + ((Local.Position + Local.Size) * Scale);
            return UiRect.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}
