namespace Kobu.Game.Tests.Songs;

using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Xunit;

public sealed class SongImportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kobu-import-").FullName;

    private string DataDir => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int ServerSongs => SongCatalogue.LoadPackaged().songInfos.Count;

    [Fact]
    public void AClickTrackBecomesASongWhoseNotesSitOnTheClicksAtItsTempo()
    {
        var clicks = ClickTrack.Clicks(bpm: 120, first: 1.0, seconds: 30);
        var file = Path.Combine(_dir, "clicks.mp3");
        ClickTrack.Write(file, clicks, 30, title: "Click Test", artist: "Test Drummer");
        var stages = new List<ImportProgress>();

        var imported = SongImporter.Import(file, DataDir, ServerSongs, new SyncProgress(stages.Add));

        Assert.Equal(ServerSongs, imported.Index);
        Assert.Equal(("Click Test", "Test Drummer"), (imported.Song.Title, imported.Song.Artist));
        Assert.InRange(imported.Song.Bpm!.Value, 119.5, 120.5);
        // Every click from two seconds on carries exactly one note, within one physics step of it.
        var playable = clicks.Where(c => c >= 2.0).ToList();
        var notes = imported.Song.Notes.Select(p => GameTuning.BeatTimeOf(p)).ToList();
        Assert.Equal(playable.Count, notes.Count);
        for (var i = 0; i < notes.Count; i++)
        {
            Assert.True(Math.Abs(notes[i] - playable[i]) <= GameTuning.FixedStep, $"note {i} reaches the runner at {notes[i]:F3} s, its click is at {playable[i]:F3} s");
        }
        Assert.Equal(1.0, stages[^1].Fraction);
        Assert.Equal(stages.Select(s => s.Fraction).Order(), stages.Select(s => s.Fraction));
        Assert.Contains(stages, s => s.Stage == "Finding the beats");

        // The song is now part of the player's catalogue, after the server's, playing from the data folder.
        var catalogue = PlayerCatalogue.Load(DataDir);
        var song = catalogue.songInfos[imported.Index];
        Assert.Equal("Click Test", song.songName);
        Assert.Equal(imported.Song.Notes, song.listPosSpawnNote);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(LocalSongLibrary.AudioPath(DataDir, song.local!)));
    }

    [Fact]
    public void AFileWithoutTagsIsNamedAfterTheFileAndSongsCanBeRemovedAgain()
    {
        var file = Path.Combine(_dir, "my beat.mp3");
        ClickTrack.Write(file, ClickTrack.Clicks(96, 0.5, 24), 24);
        var first = SongImporter.Import(file, DataDir, ServerSongs);
        var second = SongImporter.Import(file, DataDir, ServerSongs);

        Assert.Equal(("my beat", ""), (first.Song.Title, first.Song.Artist));
        Assert.Equal(first.Index + 1, second.Index);
        Assert.True(LocalSongLibrary.Remove(DataDir, first.Song.Key));

        var left = Assert.Single(LocalSongLibrary.Load(DataDir));
        Assert.Equal(second.Song.Key, left.Key);
        Assert.False(File.Exists(LocalSongLibrary.AudioPath(DataDir, first.Song)));
        Assert.Equal(ServerSongs + 1, PlayerCatalogue.Load(DataDir).songInfos.Count);
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "undecodable", "is not MPEG audio the game can play" },
        { "short", "is too short: 12" },
        { "large", "is too large: 51" },
        { "missing", "was not found" },
        { "silent", "No clear beats were found" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatCannotBeASongSaysWhyAndAddsNothing(string kind, string reason)
    {
        var file = Path.Combine(_dir, kind + ".mp3");
        switch (kind)
        {
            case "undecodable":
                File.WriteAllBytes(file, Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
                break;
            case "short":
                ClickTrack.Write(file, ClickTrack.Clicks(120, 1, 12), 12);
                break;
            case "large":
                using (var stream = File.Create(file))
                {
                    stream.SetLength(51L * 1024 * 1024);
                }
                break;
            case "silent":
                ClickTrack.Write(file, [], 25);
                break;
        }

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(file, DataDir, ServerSongs));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(LocalSongLibrary.ListPath(DataDir)));
        Assert.Empty(Directory.Exists(LocalSongLibrary.FolderOf(DataDir)) ? Directory.GetFiles(LocalSongLibrary.FolderOf(DataDir)) : []);
        Assert.Equal(ServerSongs, PlayerCatalogue.Load(DataDir).songInfos.Count);
    }

    [Fact]
    public void AListOfOwnSongsThatCannotBeReadIsSetAsideAndTheServersSongsRemain()
    {
        Directory.CreateDirectory(LocalSongLibrary.FolderOf(DataDir));
        File.WriteAllText(LocalSongLibrary.ListPath(DataDir), "{\"songs\":[{\"key\":\"k\",\"file\":\"../../etc/passwd\"}]}");

        Assert.Equal(ServerSongs, PlayerCatalogue.Load(DataDir).songInfos.Count);
        Assert.True(File.Exists(LocalSongLibrary.ListPath(DataDir) + ".corrupt-1"));
    }

    /// <summary>Hears reports on the worker's own thread, in order (Progress would post them elsewhere).</summary>
    private sealed class SyncProgress(Action<ImportProgress> report) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value) => report(value);
    }
}
