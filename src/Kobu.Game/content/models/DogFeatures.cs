namespace Kobu.Game.Content.Models;

/// <summary>The markings and trinkets that set one dog design apart from another.</summary>
[Flags]
internal enum DogFeatures
{
    None = 0,

    /// <summary>Paws in the accent colour.</summary>
    Socks = 1 << 0,

    /// <summary>A pale heart on the rump, seen from behind.</summary>
    RumpHeart = 1 << 1,

    /// <summary>A dark saddle over the back and a pale face mask.</summary>
    Saddle = 1 << 2,

    /// <summary>Dark spots over the coat.</summary>
    Spots = 1 << 3,

    /// <summary>A dark mask over the muzzle and eyes.</summary>
    DarkMask = 1 << 4,

    /// <summary>A triangular scarf at the chest.</summary>
    Bandana = 1 << 5,

    /// <summary>Fluffy cuffs on the legs and a pouf on the head.</summary>
    Pompoms = 1 << 6,

    /// <summary>A bow on the head.</summary>
    Bow = 1 << 7,

    /// <summary>A bell on the collar.</summary>
    Bell = 1 << 8,

    /// <summary>A pale stripe up the forehead.</summary>
    Blaze = 1 << 9,

    /// <summary>Coloured eyes (an iris) instead of plain dark ones.</summary>
    Iris = 1 << 10,

    /// <summary>Round cheeks in the accent colour.</summary>
    Cheeks = 1 << 11,
}
