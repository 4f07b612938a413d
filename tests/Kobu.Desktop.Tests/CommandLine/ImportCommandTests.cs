namespace Kobu.Desktop.Tests.CommandLine;

using Kobu.Desktop.Tests.Harness;

/// <summary>The game's executable as a player runs it to add a song of their own, without a window.</summary>
public sealed class ImportCommandTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task ImportPrintsTheSongsMenuEntryAndExitsZeroAndAFileThatIsNoSongGivesOneLineAndExitsNonZero()
    {
        var song = Path.Combine(AppContext.BaseDirectory, "Songs", "song0.mp3");
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Songs"), "song*.mp3").Length;

        await using (var game = GameProcess.Start(null, "--import", song))
        {
            Assert.Equal(0, await game.WaitForExitAsync(Wait));
            // The shipped file carries its title in its tags.
            Assert.Equal([$"imported: song {shipped} \"Sunrise Sprint\""], game.Output);
            Assert.True(File.Exists(Path.Combine(game.DataDir, "songs", "library.json")));
        }

        var notASong = Path.Combine(AppContext.BaseDirectory, "Songs", "README.md");
        await using (var game = GameProcess.Start(null, "--import", notASong))
        {
            Assert.Equal(1, await game.WaitForExitAsync(Wait));
            Assert.Empty(game.Output);
            Assert.Equal("import failed: README.md is not MPEG audio the game can play.", game.ErrorText.Trim());
        }
    }
}
