/*
 * Takes audio files through the whole import and reads the result back as the game would. Each
 * test writes a click track or a deliberately bad file to a temporary folder, imports it into a
 * data folder beneath that, and compares the returned song with the clicks, the saved list and the
 * stored audio. PlayerCatalogue.Load joins the packaged songs with the player's own, and the same
 * data folder must be passed to every call for them to meet. Refusals are checked by their message
 * and by what they leave on disk.
 */
namespace Kobu.Game.Tests.Songs;

using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Analysis;
using Kobu.Game.Songs.Local;
using Xunit;

public sealed class SongImportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kobu-import-").FullName;

    /// <summary>
    /// Not created here, so a test can also tell whether a failed import left anything behind.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The number of packaged songs. It is passed to the importer and comes back as the index of
    /// the first song added.
    /// </summary>
    private static int ServerSongs => SongCatalogue.LoadPackaged().songInfos.Count;

    [Fact]
    public void AClickTrackBecomesASongWhoseNotesSitOnTheClicksAtItsTempo()
    {
        var clicks = ClickTrack.Clicks(bpm: 120, first: 1.0, seconds: 30);
        var file = Path.Combine(_dir, "clicks.mp3");
        ClickTrack.Write(file, clicks, 30, title: "Click Test", artist: "Test Drummer");
        // The list fills while Import runs, in the order of the reports, so it can be checked as
        // soon as Import returns.
        var stages = new List<ImportProgress>();

        var imported = SongImporter.Import(file, DataDir, ServerSongs, new SyncProgress(stages.Add));

        Assert.Equal(ServerSongs, imported.Index);
        Assert.Equal(("Click Test", "Test Drummer"), (imported.Song.Title, imported.Song.Artist));
        Assert.InRange(imported.Song.Bpm!.Value, 119.5, 120.5);
        // Every click from two seconds on carries exactly one note, within one physics step of it.
        var playable = clicks.Where(c => c >= 2.0).ToList();
        // Stored notes are positions along the track; BeatTimeOf turns each back into the second
        // at which the runner reaches it.
        var notes = imported.Song.Notes.Select(p => GameTuning.BeatTimeOf(p)).ToList();
        // Equal counts also keep the loop below, which indexes both lists, in range.
        Assert.Equal(playable.Count, notes.Count);
        for (var i = 0; i < notes.Count; i++)
        {
            Assert.True(Math.Abs(notes[i] - playable[i]) <= GameTuning.FixedStep, $"note {i} reaches the runner at {notes[i]:F3} s, its click is at {playable[i]:F3} s");
        }
        Assert.Equal(1.0, stages[^1].Fraction);
        // A list equal to its sorted self never goes down, so progress may pause but not run
        // backwards.
        Assert.Equal(stages.Select(s => s.Fraction).Order(), stages.Select(s => s.Fraction));
        Assert.Contains(stages, s => s.Stage == "Finding the beats");

        // The song is now part of the player's catalogue, after the server's, playing from the data folder.
        var catalogue = PlayerCatalogue.Load(DataDir);
        var song = catalogue.songInfos[imported.Index];
        Assert.Equal("Click Test", song.songName);
        Assert.Equal(imported.Song.Notes, song.listPosSpawnNote);
        // The stored audio is a byte-for-byte copy of the file, not a new encoding.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(LocalSongLibrary.AudioPath(DataDir, song.local!)));
    }

    [Theory]
    [InlineData(124, 62)]
    [InlineData(124, 124)]
    [InlineData(90, 90)]
    public void TheAddedMessageGivesTheTempoTheNotesFollowWhateverTheAudiosEstimateSaid(double notesBpm, double estimated)
    {
        // Notes on every beat from two seconds on, as the chart maker places them; the estimate is what the song stored.
        var times = Enumerable.Range(0, 40).Select(i => 2.0 + (i * 60.0 / notesBpm)).ToList();
        // Bpm holds the estimate while the notes carry the real spacing. In the first case the
        // estimate is 62, but the notes are 60/124, about 0.484 seconds, apart, so the message
        // must say 124.
        var song = new LocalSong { Key = "k", Title = "Groove", Artist = "", AudioFile = "k.mp3", Bpm = estimated, Notes = Kobu.Game.Songs.Analysis.ChartMaker.Positions(times) };

        var message = Kobu.Game.Menu.ImportSongPanel.AddedMessage(song);

        Assert.Equal($"\"Groove\" was added with 40 notes at about {notesBpm:0} beats a minute. It is at the end of the song list.", message);
    }

    [Fact]
    public void AFileWithoutTagsIsNamedAfterTheFileAndASecondImportOfItIsRefusedUntilItIsRemoved()
    {
        var file = Path.Combine(_dir, "my beat.mp3");
        ClickTrack.Write(file, ClickTrack.Clicks(96, 0.5, 24), 24);
        var first = SongImporter.Import(file, DataDir, ServerSongs);
        var copy = Path.Combine(_dir, "same beat.mp3");
        // The same bytes under another name, so the refusal has to come from the content and not
        // from the file name.
        File.Copy(file, copy);

        Assert.Equal(("my beat", ""), (first.Song.Title, first.Song.Artist));
        foreach (var again in new[] { file, copy })
        {
            var error = Assert.Throws<ImportException>(() => SongImporter.Import(again, DataDir, ServerSongs));
            // The message names the file offered this time, but the title under which the song is
            // already stored.
            Assert.Equal($"{Path.GetFileName(again)} is already in your songs as \"my beat\"; it was not added again.", error.Message);
        }
        Assert.Single(LocalSongLibrary.Load(DataDir));
        // A refused import must leave no second copy of the audio behind, besides adding nothing
        // to the list.
        Assert.Single(Directory.GetFiles(LocalSongLibrary.FolderOf(DataDir), "*.mp3"));

        Assert.True(LocalSongLibrary.Remove(DataDir, first.Song.Key));
        Assert.Empty(LocalSongLibrary.Load(DataDir));
        Assert.False(File.Exists(LocalSongLibrary.AudioPath(DataDir, first.Song)));
        // With the song removed the same bytes are accepted again. The title now comes from the
        // copy's name, and the freed index is used again.
        var back = SongImporter.Import(copy, DataDir, ServerSongs);
        Assert.Equal(("same beat", ServerSongs), (back.Song.Title, back.Index));
        Assert.Equal(ServerSongs + 1, PlayerCatalogue.Load(DataDir).songInfos.Count);
    }

    [Fact]
    public void ASongListedBeforeItsFileWasHashedStillRefusesThatFileAgain()
    {
        var file = Path.Combine(_dir, "older.mp3");
        ClickTrack.Write(file, ClickTrack.Clicks(100, 0.5, 24), 24);
        var first = SongImporter.Import(file, DataDir, ServerSongs);
        // The list as an older game wrote it: no hash beside the song.
        LocalSongLibrary.Save(DataDir, [first.Song with { Sha256 = null }]);

        // The saved entry has no hash to compare with, so the file must be recognised some other
        // way, and the refusal reads the same as for a hashed song.
        var error = Assert.Throws<ImportException>(() => SongImporter.Import(file, DataDir, ServerSongs));

        Assert.Contains("is already in your songs as \"older\"", error.Message, StringComparison.Ordinal);
        Assert.Single(LocalSongLibrary.Load(DataDir));
    }

    [Theory]
    [InlineData("ogg")]
    [InlineData("wav")]
    public void AnOggOrWavFileImportsAndPlaysFromItsOwnFormat(string kind)
    {
        var clicks = ClickTrack.Clicks(bpm: 110, first: 0.7, seconds: 26);
        var file = Path.Combine(_dir, "clicks." + kind);
        if (kind == "ogg")
        {
            ClickTrack.WriteOgg(file, clicks, 26, title: "Vorbis Clicks", artist: "Test Drummer");
        }
        else
        {
            // No tags are given for the WAV, so its title falls back to the file name and its
            // artist to an empty string.
            ClickTrack.WriteWav(file, clicks, 26);
        }

        var imported = SongImporter.Import(file, DataDir, ServerSongs);

        Assert.Equal(kind == "ogg" ? ("Vorbis Clicks", "Test Drummer") : ("clicks", ""), (imported.Song.Title, imported.Song.Artist));
        Assert.EndsWith("." + kind, imported.Song.AudioFile, StringComparison.Ordinal);
        Assert.InRange(imported.Song.Bpm!.Value, 109, 111);
        var notes = imported.Song.Notes.Select(p => GameTuning.BeatTimeOf(p)).ToList();
        // Clicks too near the start or the end get no note, so the expected list is cut at both
        // ends with the chart maker's own limits.
        var playable = clicks.Where(c => c >= ChartMaker.EarliestSeconds && c <= 26 - ChartMaker.LatestBeforeEndSeconds).ToList();
        Assert.Equal(playable.Count, notes.Count);
        Assert.All(playable.Zip(notes), p => Assert.InRange(p.Second - p.First, -GameTuning.FixedStep, GameTuning.FixedStep));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(LocalSongLibrary.AudioPath(DataDir, imported.Song)));
        // Decoding the stored copy shows that it is playable in its own format. The length is
        // compared to one decimal, tighter than the padding of an MP3 might allow.
        var clip = Kobu.Engine.Audio.AudioClip.Decode(File.ReadAllBytes(LocalSongLibrary.AudioPath(DataDir, imported.Song)), "stored");
        Assert.Equal(26, clip.Length, 1);
    }

    [Fact]
    public void TheEasyAndHardChartsAreStoredWithTheSongAndReadBack()
    {
        var file = Path.Combine(_dir, "eighths.mp3");
        // Clicks on every eighth at 90 beats a minute: Normal takes the beats and half-beats it can, Easy the beats, Hard all that fit.
        ClickTrack.Write(file, ClickTrack.Clicks(180, 0.5, 30), 30);

        var imported = SongImporter.Import(file, DataDir, ServerSongs);
        var stored = Assert.Single(LocalSongLibrary.Load(DataDir));

        // Easy must be strictly smaller than Normal, while Hard may equal it when Normal already
        // takes all that fits.
        Assert.True(imported.Song.Easy.Count < imported.Song.Notes.Count && imported.Song.Notes.Count <= imported.Song.Hard.Count,
            $"Easy {imported.Song.Easy.Count}, Normal {imported.Song.Notes.Count}, Hard {imported.Song.Hard.Count}");
        Assert.Equal(imported.Song.Easy, stored.Easy);
        Assert.Equal(imported.Song.Notes, stored.Notes);
        Assert.Equal(imported.Song.Hard, stored.Hard);
        // The stored hash is that of the source file's bytes, which is what a later import of the
        // same file can be matched by.
        Assert.Equal(LocalSongLibrary.HashOf(File.ReadAllBytes(file)), stored.Sha256);
    }

    [Fact]
    public void ASongAddedBeforeThereWereLevelsGetsItsEasyAndHardFromItsAudioOnceAndKeepsThem()
    {
        var file = Path.Combine(_dir, "older.mp3");
        // A click a second: Normal has a note on each, and Hard the room between them.
        ClickTrack.Write(file, ClickTrack.Clicks(60, 0.5, 30), 30);
        var imported = SongImporter.Import(file, DataDir, ServerSongs);
        // The list as an older game wrote it: the Normal chart only.
        LocalSongLibrary.Save(DataDir, [imported.Song with { Easy = [], Hard = [] }]);
        // Makes sure that empty Easy and Hard lists are left out of the saved file, so the load
        // below really starts from the older form.
        Assert.DoesNotContain("\"charts\"", File.ReadAllText(LocalSongLibrary.ListPath(DataDir)), StringComparison.Ordinal);

        // This load is the step that makes the missing charts from the audio and, as the checks on
        // the list below show, saves them.
        var song = PlayerCatalogue.Load(DataDir).songInfos[imported.Index];

        Assert.Equal(imported.Song.Notes, song.ChartOf(Difficulty.Normal));
        // At least one note, but fewer than Normal has.
        Assert.InRange(song.ChartOf(Difficulty.Easy).Count, 1, song.listPosSpawnNote.Count - 1);
        Assert.True(song.ChartOf(Difficulty.Hard).Count > song.listPosSpawnNote.Count);
        // The first argument is the larger set: each Easy note must also be in Normal, and in the
        // next line each Normal note in Hard. Positions are compared exactly, so a note shifted
        // even slightly would fail.
        Assert.Subset(song.listPosSpawnNote.ToHashSet(), song.ChartOf(Difficulty.Easy).ToHashSet());
        Assert.Subset(song.ChartOf(Difficulty.Hard).ToHashSet(), song.listPosSpawnNote.ToHashSet());
        // Read from disk again after the catalogue load, so these are the saved charts and not the
        // ones in memory.
        var kept = Assert.Single(LocalSongLibrary.Load(DataDir));
        Assert.Equal(song.ChartOf(Difficulty.Easy), kept.Easy);
        Assert.Equal(song.ChartOf(Difficulty.Hard), kept.Hard);
    }

    /// <summary>
    /// The first value picks how the file is made and also names it; the second is the part of the
    /// message that tells this refusal from the others.
    /// </summary>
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
        // There is no case for "missing": no file is written, and the import is given a path that
        // does not exist.
        switch (kind)
        {
            case "undecodable":
                // A fixed scrambled pattern, the same on each run. The largest product, 199,999 ×
                // 7919, is about 1.58 billion and still fits an int.
                File.WriteAllBytes(file, Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
                break;
            case "short":
                ClickTrack.Write(file, ClickTrack.Clicks(120, 1, 12), 12);
                break;
            case "large":
                using (var stream = File.Create(file))
                {
                    // Setting the length gives a file of 51 MiB without writing any audio, so the
                    // import has only its size to object to in this message.
                    stream.SetLength(51L * 1024 * 1024);
                }
                break;
            case "silent":
                // No clicks at all, but 25 seconds long, so the file is not refused as too short
                // and gets as far as the search for beats.
                ClickTrack.Write(file, [], 25);
                break;
        }

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(file, DataDir, ServerSongs));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(LocalSongLibrary.ListPath(DataDir)));
        // The folder may not exist after a refusal, and GetFiles would throw on it, so a missing
        // folder counts as empty.
        Assert.Empty(Directory.Exists(LocalSongLibrary.FolderOf(DataDir)) ? Directory.GetFiles(LocalSongLibrary.FolderOf(DataDir)) : []);
        Assert.Equal(ServerSongs, PlayerCatalogue.Load(DataDir).songInfos.Count);
    }

    [Fact]
    public void AListOfOwnSongsThatCannotBeReadIsSetAsideAndTheServersSongsRemain()
    {
        // No import has run, so the folder has to be made before the list can be written into it.
        Directory.CreateDirectory(LocalSongLibrary.FolderOf(DataDir));
        // The text is well-formed JSON, so it is the entry that is unacceptable: it has no title
        // or notes, and its file name leads out of the songs folder.
        File.WriteAllText(LocalSongLibrary.ListPath(DataDir), "{\"songs\":[{\"key\":\"k\",\"file\":\"../../etc/passwd\"}]}");

        Assert.Equal(ServerSongs, PlayerCatalogue.Load(DataDir).songInfos.Count);
        // The bad list is kept under a new name beside the old one, and loading goes on with the
        // packaged songs alone.
        Assert.True(File.Exists(LocalSongLibrary.ListPath(DataDir) + ".corrupt-1"));
    }

    /// <summary>Hears reports on the worker's own thread, in order (Progress would post them elsewhere).</summary>
    private sealed class SyncProgress(Action<ImportProgress> report) : IProgress<ImportProgress>
    {
        /// <summary>
        /// The callback has finished when Report returns, so no report is still on its way when the
        /// import ends.
        /// </summary>
        public void Report(ImportProgress value) => report(value);
    }
}
