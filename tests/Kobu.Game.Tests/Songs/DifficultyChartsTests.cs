namespace Kobu.Game.Tests.Songs;

using Kobu.Engine.Audio;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs.Analysis;
using Kobu.Rules;
using Xunit;

/// <summary>Every shipped song's three charts: Easy within Normal, Normal within Hard, each its own chart, all derived from the song's own audio.</summary>
public sealed class DifficultyChartsTests
{
    public static TheoryData<int> Songs => new(Enumerable.Range(0, ShippedSongFiles.Count));

    [Theory]
    [MemberData(nameof(Songs))]
    public void TheThreeChartsNestStrictlyAndStayPlayable(int index)
    {
        var song = SongCatalogue.LoadPackaged().songInfos[index];
        var easy = song.ChartOf(Difficulty.Easy);
        var normal = song.ChartOf(Difficulty.Normal);
        var hard = song.ChartOf(Difficulty.Hard);

        // The same values to the bit: a note Easy shares with Normal arrives at the same moment.
        var normalBits = normal.Select(BitConverter.SingleToInt32Bits).ToHashSet();
        var hardBits = hard.Select(BitConverter.SingleToInt32Bits).ToHashSet();
        Assert.All(easy, p => Assert.Contains(BitConverter.SingleToInt32Bits(p), normalBits));
        Assert.Subset(hardBits, normalBits);
        Assert.True(easy.Count < normal.Count && normal.Count < hard.Count, $"easy {easy.Count}, normal {normal.Count}, hard {hard.Count}");
        Assert.True(easy.Count >= normal.Count / 3, $"Easy keeps only {easy.Count} of {normal.Count} notes");
        foreach (var (name, chart, gap) in new[] { ("easy", easy, 2 * ChartMaker.MinimumGapSeconds), ("hard", hard, ChartMaker.MinimumGapSeconds) })
        {
            for (var i = 1; i < chart.Count; i++)
            {
                var apart = GameTuning.BeatTimeOf(chart[i]) - GameTuning.BeatTimeOf(chart[i - 1]);
                Assert.True(apart >= gap - 1e-6, $"{name} notes {i - 1} and {i} of song {index} are {apart:F3} s apart");
            }
        }
        Assert.True(ChartRating.Of(easy) < ChartRating.Of(normal) && ChartRating.Of(normal) < ChartRating.Of(hard),
            $"song {index} rates {ChartRating.Of(easy)}, {ChartRating.Of(normal)}, {ChartRating.Of(hard)}");
        var identities = new[] { easy, normal, hard }.Select(c => new Chart(c).Identity).ToHashSet();
        Assert.Equal(3, identities.Count);
        Assert.Equal(identities, song.shippedCharts);
        Assert.Equal(Difficulty.Hard, song.LevelOf(new Chart(hard).Identity));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void TheShippedEasyAndHardAreWhatTheSongsOwnAudioGives(int index)
    {
        // The catalogue's charts are made offline (SongGen --difficulties); a chart edited by hand or a song
        // re-rendered without them shows here.
        var song = SongCatalogue.LoadPackaged().songInfos[index];
        var clip = AudioClip.Decode(File.ReadAllBytes(Path.Combine(ShippedSongFiles.SongsDirectory, $"song{index}.mp3")), "song.mp3");
        var onsets = Kobu.Game.Songs.Analysis.BandFluxOnsetDetector.Detect(clip.Mono(), clip.SampleRate);
        var tracked = BeatTracker.Track(onsets);

        var (easy, hard) = DifficultyCharts.Derive(song.listPosSpawnNote, onsets.Onsets, tracked?.Bpm, tracked?.Beats ?? [], clip.Length);

        Assert.Equal(easy, song.listPosEasy);
        Assert.Equal(hard, song.listPosHard);
        Assert.Equal(clip.Length, song.seconds, 0.1);
    }

    [Fact]
    public void ASongWithoutClearOnsetsStillGetsFewerAndMoreNotes()
    {
        // A beat a second for 20 s and no analysis to go on: Easy thins it, Hard fills the half-beats.
        var normal = Enumerable.Range(0, 20).Select(i => GameTuning.ValueAt(2 + i)).ToList();

        var (easy, hard) = DifficultyCharts.Derive(normal, [], null, [], 24);

        Assert.InRange(easy.Count, 1, normal.Count - 1);
        Assert.True(hard.Count > normal.Count);
        Assert.Subset(hard.ToHashSet(), normal.ToHashSet());
        Assert.Equal(hard.OrderByDescending(v => v), hard);
    }
}
