namespace Kobu.Tools.SongGen.Pipeline;

using Kobu.Engine.Audio;
using Kobu.Game.Songs.Analysis;

/// <summary>
/// Derives a shipped song's Easy and Hard charts from its Normal chart and the game's own analysis of the MPEG
/// file as the game decodes it, the same derivation that fills in songs the player added before these existed.
/// </summary>
internal static class DifficultyStep
{
    public static (IReadOnlyList<float> Easy, IReadOnlyList<float> Hard, double Seconds) Derive(string mp3Path, IReadOnlyList<float> normal)
    {
        var clip = AudioClip.Decode(File.ReadAllBytes(mp3Path), Path.GetFileName(mp3Path));
        var onsets = BandFluxOnsetDetector.Detect(clip.Mono(), clip.SampleRate);
        var tracked = BeatTracker.Track(onsets);
        var (easy, hard) = DifficultyCharts.Derive(normal, onsets.Onsets, tracked?.Bpm, tracked?.Beats ?? [], clip.Length);
        if (easy.Count == 0 || easy.Count >= normal.Count || hard.Count <= normal.Count)
        {
            throw new InvalidOperationException($"{mp3Path}: the derived charts do not nest ({easy.Count} easy, {normal.Count} normal, {hard.Count} hard notes)");
        }
        return (easy, hard, Math.Round(clip.Length, 1));
    }
}
