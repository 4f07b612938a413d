namespace Kobu.Engine.Ui;

/// <summary>
/// An opaque picture reference: a name, and either a procedural shape the renderer draws or the
/// path of a texture it loads. Sprites are shared; equality is by reference.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] Shapes = CreateShapes();

    public Sprite(string name, SpriteShape shape = SpriteShape.None, string? texturePath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Shape = shape;
        TexturePath = texturePath;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    /// <summary>A texture for the renderer to load, relative to the content folder; null for shapes.</summary>
    public string? TexturePath { get; }

    /// <summary>The shared sprite of a procedural shape.</summary>
    public static Sprite ForShape(SpriteShape shape) => Shapes[(int)shape];

    public override string ToString() => Name;

    private static Sprite[] CreateShapes()
    {
        var all = Enum.GetValues<SpriteShape>();
        var sprites = new Sprite[all.Length];
        foreach (var shape in all)
        {
            sprites[(int)shape] = new Sprite(shape.ToString(), shape);
        }
        return sprites;
    }
}
