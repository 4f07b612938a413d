/*
 * Checks that a chart saved through ChartStore takes the place of a song's own note positions when
 * PlayerCatalogue.Load builds the catalogue, and that a deleted, unreadable or interrupted file
 * still leaves a whole chart to play. The tests go through the disk: they write into a data
 * folder, load the catalogue again from it and compare listPosSpawnNote. xUnit creates a new
 * instance for each case, so folder and log belong to one case, while the sinks registered with
 * Debug are shared by the process.
 */
namespace Kobu.Game.Tests.Record;

using Kobu.Engine.Diagnostics;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Xunit;

public sealed class SavedChartTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. A test must see to it that the folder exists, because Dispose
    /// deletes it unchecked and Directory.Delete throws when it is missing.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kobu-charts-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public SavedChartTests() => Debug.AddSink(_log);

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Reads the packaged catalogue without the data folder, so the result is the baseline even
    /// while a saved chart is in force.
    /// </summary>
    private static List<float> Shipped(int song) => SongCatalogue.LoadPackaged().songInfos[song].listPosSpawnNote;

    [Fact]
    public void ASavedChartPlaysInPlaceOfTheShippedOneUntilItsFileIsDeleted()
    {
        Directory.CreateDirectory(_dataDir);
        var song = PlayerCatalogue.Load(_dataDir).songInfos[1];
        var path = ChartStore.Save(_dataDir, 1, song, [-20f, -25.5f, -31f]);

        Assert.Equal(Path.Combine(_dataDir, "charts", "1.json"), path);
        var loaded = PlayerCatalogue.Load(_dataDir);
        Assert.Equal([-20f, -25.5f, -31f], loaded.songInfos[1].listPosSpawnNote);
        Assert.Equal(Shipped(0), loaded.songInfos[0].listPosSpawnNote);

        Assert.True(ChartStore.Delete(_dataDir, 1, loaded.songInfos[1]));
        Assert.Equal(Shipped(1), PlayerCatalogue.Load(_dataDir).songInfos[1].listPosSpawnNote);
        // The entry passed in was loaded while the saved chart was in force, yet OwnChart must
        // give the packaged positions.
        Assert.Equal(Shipped(1), PlayerCatalogue.OwnChart(1, loaded.songInfos[1]));
    }

    [Fact]
    public void AChartRecordedForAnOwnSongIsKeptUnderItsKeyAndGoesWhenTheSongIsRemoved()
    {
        var own = new LocalSong { Key = "abc123def456", Title = "Mine", Artist = "", AudioFile = "abc123def456.mp3", Notes = [-30f, -40f] };
        LocalSongLibrary.Save(_dataDir, [own]);
        File.WriteAllBytes(LocalSongLibrary.AudioPath(_dataDir, own), [1, 2, 3]);
        var catalogue = PlayerCatalogue.Load(_dataDir);
        // The only local song is expected after the packaged ones, hence the last index.
        var index = catalogue.songInfos.Count - 1;
        var song = catalogue.songInfos[index];

        var path = ChartStore.Save(_dataDir, index, song, [-21f, -26f]);

        // Its key, not its place in the list: the songs before it may be removed and its index change.
        Assert.Equal(Path.Combine(_dataDir, "charts", "local-abc123def456.json"), path);
        Assert.Equal([-21f, -26f], PlayerCatalogue.Load(_dataDir).songInfos[index].listPosSpawnNote);
        Assert.Equal([-30f, -40f], PlayerCatalogue.OwnChart(index, song));
        Assert.True(LocalSongLibrary.Remove(_dataDir, own.Key));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(LocalSongLibrary.AudioPath(_dataDir, own)));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"song\":2,\"listPosSpawnNote\":[-20.5,-2")]
    [InlineData("{\"song\":2}")]
    [InlineData("{\"listPosSpawnNote\":[-20,\"soon\"]}")]
    [InlineData("{\"listPosSpawnNote\":[-20,null]}")]
    [InlineData("")]
    public void AChartFileThatCannotBeReadIsSetAsideWithAWarningAndTheShippedChartPlays(string content)
    {
        var charts = Path.Combine(_dataDir, "charts");
        Directory.CreateDirectory(charts);
        File.WriteAllText(Path.Combine(charts, "2.json"), content);

        var song = PlayerCatalogue.Load(_dataDir).songInfos[2];

        Assert.Equal(Shipped(2), song.listPosSpawnNote);
        Assert.False(File.Exists(Path.Combine(charts, "2.json")));
        // The bad file is renamed, not rewritten: its text must survive unchanged under the new
        // name.
        Assert.Equal(content, File.ReadAllText(Path.Combine(charts, "2.json.corrupt-1")));
        // The sink hears the whole process: only this test's folder counts.
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(_dataDir, StringComparison.Ordinal));
        Assert.Contains("set aside", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARecordedChartSurvivesAProcessKilledWhileSavingIt()
    {
        Directory.CreateDirectory(_dataDir);
        var delays = new[] { 150, 400, 900 };
        foreach (var delay in delays)
        {
            // The delays differ so that the kill can land at different moments of the writing, and
            // the folder is kept between passes, so later ones start with an earlier chart in
            // place.
            await ChartWriterProcess.RunAndKillAsync(_dataDir, TimeSpan.FromMilliseconds(delay));

            var song = PlayerCatalogue.Load(_dataDir).songInfos[ChartWriterProcess.Song];
            // Whichever save the kill interrupted, the chart is one whole recording: every value names the same pass.
            var positions = song.listPosSpawnNote;
            Assert.Equal(ChartWriterProcess.Length, positions.Count);
            Assert.All(positions, p => Assert.Equal(positions[0], p));
            // Falling back to the shipped chart would also give a readable song, so this proves
            // that a recorded one was loaded.
            Assert.NotEqual(Shipped(ChartWriterProcess.Song), positions);
            Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(_dataDir, StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(Path.Combine(_dataDir, "charts"), "*.tmp-*"));
            Assert.Empty(Directory.GetFiles(Path.Combine(_dataDir, "charts"), "*.corrupt-*"));
        }
    }
}
