/*
 * Lists the oscillator shapes that Synth.Wave turns into samples.
 */
namespace Kobu.Tools.SongGen.Dsp;

internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
}
