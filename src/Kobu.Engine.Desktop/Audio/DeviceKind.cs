namespace Kobu.Engine.Desktop.Audio;

/// <summary>What the pacer found the audio device to be.</summary>
internal enum DeviceKind
{
    Undecided,

    /// <summary>Takes samples at the pace it plays them (a sound card).</summary>
    RealTime,

    /// <summary>Takes samples as fast as they come (a null device); the pacer holds it to the clock.</summary>
    Unpaced,
}
