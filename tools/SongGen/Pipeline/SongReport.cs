namespace Kobu.Tools.SongGen.Pipeline;

using Kobu.Tools.SongGen.Charts;
using Kobu.Tools.SongGen.Music;

/// <summary>What one song's build produced, for the catalogue and the printed summary.</summary>
internal sealed record SongReport(SongPlan Plan, string FileName, double DecodedSeconds, double DecodedPeak, long Mp3Bytes, SongChart Chart, double WorstDecodeError, int CodecDelaySamples);
