namespace Kobu.Game.Content.Models;

using Kobu.Engine.Rendering;

/// <summary>
/// The proportions, colours and features of one pet design. Lengths are in world units for a dog
/// about 1 unit tall; the builder turns them into parts and the rig into motions.
/// </summary>
internal sealed record DogDesign
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    /// <summary>Hip height: each leg reaches from its hip to the ground.</summary>
    public float LegLength { get; init; } = 0.3f;

    public float LegThickness { get; init; } = 0.06f;

    public BodyStyle Body { get; init; } = BodyStyle.Loaf;

    public float BodyLength { get; init; } = 0.75f;

    public float BodyWidth { get; init; } = 0.38f;

    public float BodyHeight { get; init; } = 0.36f;

    public float HeadSize { get; init; } = 0.4f;

    /// <summary>How far the head's centre sits above the top of the chest.</summary>
    public float NeckRise { get; init; } = 0.18f;

    public float SnoutLength { get; init; } = 0.16f;

    public float SnoutWidth { get; init; } = 0.18f;

    public EarStyle Ears { get; init; } = EarStyle.Pointy;

    /// <summary>Length of an ear.</summary>
    public float EarSize { get; init; } = 0.2f;

    public TailStyle Tail { get; init; } = TailStyle.Whip;

    public float TailSize { get; init; } = 0.3f;

    public required Color Coat { get; init; }

    /// <summary>Chest, muzzle, belly and (with <see cref="DogFeatures.Socks"/>) paws.</summary>
    public required Color Accent { get; init; }

    /// <summary>Ears, spots, saddle or mask, whichever the design has.</summary>
    public required Color Marking { get; init; }

    public required Color Collar { get; init; }

    public Color Eye { get; init; } = Palette.Black;

    public DogFeatures Features { get; init; }

    /// <summary>Seconds of one running stride: small dogs patter, long-legged ones lope.</summary>
    public float StrideSeconds { get; init; } = 0.4f;

    /// <summary>Scales the swing of tail, ears and hops: how bouncy the breed feels.</summary>
    public float Energy { get; init; } = 1f;
}
