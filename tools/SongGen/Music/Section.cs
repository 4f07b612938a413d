namespace Kobu.Tools.SongGen.Music;

/// <summary>A stretch of bars with the parts that play and how dense the note chart is (0 none .. 3 busiest).</summary>
internal sealed record Section(string Name, int Bars, Layers Layers, int NoteDensity, double Energy = 1.0, bool Fill = false);
