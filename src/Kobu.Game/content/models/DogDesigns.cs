namespace Kobu.Game.Content.Models;

using Kobu.Engine.Rendering;

/// <summary>
/// The six pet designs, by design number. Each differs in build, coat, ears and tail, so that they
/// tell apart from behind the runner as well as face to face in the showroom.
/// </summary>
internal static class DogDesigns
{
    public static IReadOnlyList<DogDesign> All { get; } =
    [
        // A long low loaf on stubby legs with big upright ears and a white heart on the rump.
        new DogDesign
        {
            Id = 1,
            Name = "Biscuit",
            LegLength = 0.2f,
            LegThickness = 0.055f,
            Body = BodyStyle.Loaf,
            BodyLength = 0.8f,
            BodyWidth = 0.42f,
            BodyHeight = 0.36f,
            HeadSize = 0.42f,
            NeckRise = 0.2f,
            SnoutLength = 0.13f,
            SnoutWidth = 0.2f,
            Ears = EarStyle.Pointy,
            EarSize = 0.27f,
            Tail = TailStyle.Stub,
            TailSize = 0.12f,
            Coat = Color.FromHex("#F2A03D"),
            Accent = Color.FromHex("#FFF5E6"),
            Marking = Color.FromHex("#F2A03D"),
            Collar = Color.FromHex("#3FA7FF"),
            Features = DogFeatures.Socks | DogFeatures.RumpHeart | DogFeatures.Blaze | DogFeatures.Cheeks,
            StrideSeconds = 0.32f,
            Energy = 1.15f,
        },

        // A tall slate-blue sled dog with a dark saddle, pale mask, icy eyes and a bushy plume.
        new DogDesign
        {
            Id = 2,
            Name = "Frost",
            LegLength = 0.34f,
            LegThickness = 0.06f,
            Body = BodyStyle.Loaf,
            BodyLength = 0.76f,
            BodyWidth = 0.38f,
            BodyHeight = 0.34f,
            HeadSize = 0.38f,
            NeckRise = 0.17f,
            SnoutLength = 0.15f,
            SnoutWidth = 0.17f,
            Ears = EarStyle.Pointy,
            EarSize = 0.18f,
            Tail = TailStyle.Plume,
            TailSize = 0.36f,
            Coat = Color.FromHex("#8393AE"),
            Accent = Color.FromHex("#FFFFFF"),
            Marking = Color.FromHex("#4E5A78"),
            Collar = Color.FromHex("#FF5A5F"),
            Eye = Color.FromHex("#48C8FF"),
            Features = DogFeatures.Saddle | DogFeatures.Socks | DogFeatures.Iris,
            StrideSeconds = 0.42f,
            Energy = 1f,
        },

        // A slim white runner with black spots, long legs, floppy black ears and a thin raised tail.
        new DogDesign
        {
            Id = 3,
            Name = "Domino",
            LegLength = 0.4f,
            LegThickness = 0.048f,
            Body = BodyStyle.Loaf,
            BodyLength = 0.76f,
            BodyWidth = 0.33f,
            BodyHeight = 0.31f,
            HeadSize = 0.34f,
            NeckRise = 0.2f,
            SnoutLength = 0.18f,
            SnoutWidth = 0.15f,
            Ears = EarStyle.Floppy,
            EarSize = 0.24f,
            Tail = TailStyle.Whip,
            TailSize = 0.36f,
            Coat = Color.FromHex("#FCFCFA"),
            Accent = Color.FromHex("#FCFCFA"),
            Marking = Color.FromHex("#2B2230"),
            Collar = Color.FromHex("#FF4F7B"),
            Features = DogFeatures.Spots,
            StrideSeconds = 0.44f,
            Energy = 0.95f,
        },

        // A compact fox-red dog with cream cheeks, small pricked ears, a curled tail and a green scarf.
        new DogDesign
        {
            Id = 4,
            Name = "Maple",
            LegLength = 0.28f,
            LegThickness = 0.058f,
            Body = BodyStyle.Round,
            BodyLength = 0.66f,
            BodyWidth = 0.4f,
            BodyHeight = 0.38f,
            HeadSize = 0.41f,
            NeckRise = 0.17f,
            SnoutLength = 0.12f,
            SnoutWidth = 0.19f,
            Ears = EarStyle.Pointy,
            EarSize = 0.16f,
            Tail = TailStyle.Curl,
            TailSize = 0.22f,
            Coat = Color.FromHex("#E8703A"),
            Accent = Color.FromHex("#FFE8C6"),
            Marking = Color.FromHex("#E8703A"),
            Collar = Color.FromHex("#34D88A"),
            Features = DogFeatures.Bandana | DogFeatures.Socks | DogFeatures.Cheeks,
            StrideSeconds = 0.36f,
            Energy = 1.05f,
        },

        // A pink fluff of pom-poms on thin legs: chest puff, head pouf, cuffs, pom tail and a bow.
        new DogDesign
        {
            Id = 5,
            Name = "Puff",
            LegLength = 0.36f,
            LegThickness = 0.036f,
            Body = BodyStyle.Pompom,
            BodyLength = 0.6f,
            BodyWidth = 0.34f,
            BodyHeight = 0.34f,
            HeadSize = 0.32f,
            NeckRise = 0.22f,
            SnoutLength = 0.15f,
            SnoutWidth = 0.13f,
            Ears = EarStyle.Fluffy,
            EarSize = 0.22f,
            Tail = TailStyle.Pom,
            TailSize = 0.26f,
            Coat = Color.FromHex("#F7A8CF"),
            Accent = Color.FromHex("#FFD1E8"),
            Marking = Color.FromHex("#FFC2E0"),
            Collar = Color.FromHex("#8E5CFF"),
            Features = DogFeatures.Pompoms | DogFeatures.Bow,
            StrideSeconds = 0.38f,
            Energy = 1.1f,
        },

        // A round fawn pug with a dark mask, tiny folded ears, a curly tail and a bell on its collar.
        new DogDesign
        {
            Id = 6,
            Name = "Mochi",
            LegLength = 0.19f,
            LegThickness = 0.06f,
            Body = BodyStyle.Round,
            BodyLength = 0.62f,
            BodyWidth = 0.5f,
            BodyHeight = 0.44f,
            HeadSize = 0.5f,
            NeckRise = 0.14f,
            SnoutLength = 0.06f,
            SnoutWidth = 0.24f,
            Ears = EarStyle.Folded,
            EarSize = 0.14f,
            Tail = TailStyle.Curl,
            TailSize = 0.16f,
            Coat = Color.FromHex("#EBC893"),
            Accent = Color.FromHex("#F7E2BF"),
            Marking = Color.FromHex("#3E3038"),
            Collar = Color.FromHex("#B36BFF"),
            Features = DogFeatures.DarkMask | DogFeatures.Bell,
            StrideSeconds = 0.3f,
            Energy = 0.9f,
        },
    ];
}
