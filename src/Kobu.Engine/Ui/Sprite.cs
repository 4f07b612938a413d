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

    /// <summary>A sprite of a picture painted in code; the renderer uploads it once.</summary>
    public Sprite(string name, SpritePixels pixels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pixels);
        Name = name;
        Pixels = pixels;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    /// <summary>A texture for the renderer to load, relative to the content folder; null for shapes.</summary>
    public string? TexturePath { get; }

    /// <summary>The picture's pixels when it was painted in code; null for shapes and files.</summary>
    public SpritePixels? Pixels { get; }

    /// <summary>True when the sprite has something to draw beyond its image's colour.</summary>
    public bool IsPicture => Shape != SpriteShape.None || TexturePath is not null || Pixels is not null;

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
