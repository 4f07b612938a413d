namespace Kobu.Tools.SongGen.Music;

/// <summary>The parts that play in a section.</summary>
[Flags]
internal enum Layers
{
    None = 0,
    Kick = 1,
    Snare = 2,
    Hats = 4,
    OpenHats = 8,
    Bass = 16,
    Pad = 32,
    Keys = 64,
    Lead = 128,
    Arp = 256,
    Drums = Kick | Snare | Hats,
}
