/*
 * Feeds argument lists to the option parser and checks three things together: the values it set,
 * the error texts it gathered, and the arguments it handed back for the window. The import test
 * goes further and runs the command itself against a real audio file, reading its result from the
 * exit code and two string writers. Parsing reports bad input through the error list rather than
 * by throwing, so the refused cases can still inspect the other values.
 */
namespace Kobu.Game.Tests.Hosting;

using Kobu.Game.Content;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Songs;
using Xunit;

/// <summary>--import FILE adds a song and names its menu entry; --record needs a song; both leave the window's options alone.</summary>
public sealed class ImportAndRecordCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it with whatever was imported.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kobu-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ImportPrintsTheSongsMenuIndexAndTitleAndExitsZeroOrOneReasonLineAndNonZero()
    {
        var file = Path.Combine(_dir, "groove.mp3");
        // The quotes inside the title are deliberate input: the printed line wraps the title in
        // quotes and leaves the inner ones unescaped.
        ClickTrack.Write(file, ClickTrack.Clicks(110, 1, 24), 24, title: "Groove \"Live\"");
        var data = Path.Combine(_dir, "data");
        var options = GameOptions.Parse(["--import", file, "--data-dir", data], out var rest);
        Assert.Empty(options.Errors);
        Assert.Empty(rest);
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var code = SongImportCommand.Run(options.Import!, options.DataDir, output, errors);

        var serverSongs = SongCatalogue.LoadPackaged().songInfos.Count;
        Assert.Equal(0, code);
        // Menu indexes start at zero, so the first imported song takes the number equal to the
        // packaged count: after 12 packaged songs, numbered 0 to 11, it would be song 12.
        Assert.Equal($"imported: song {serverSongs} \"Groove \"Live\"\"" + Environment.NewLine, output.ToString());
        Assert.Equal("", errors.ToString());

        using var output2 = new StringWriter();
        using var errors2 = new StringWriter();
        // This path was never written, and the refusal must come back as a return code and one
        // line of error output, not as an exception.
        var refused = SongImportCommand.Run(Path.Combine(_dir, "groove.txt"), data, output2, errors2);

        Assert.NotEqual(0, refused);
        Assert.Equal("", output2.ToString());
        var line = Assert.Single(errors2.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("import failed: ", line, StringComparison.Ordinal);
        // Loading the library afresh shows that the first import was stored in the data folder and
        // that the refused one added nothing.
        Assert.Single(LocalSongLibrary.Load(data));
    }

    [Theory]
    [InlineData(new[] { "--record", "--song", "2", "--width", "400" }, true, 2, "")]
    [InlineData(new[] { "--record" }, true, 0, "--record needs the song to record: --record --song N.")]
    [InlineData(new[] { "--dev" }, false, 0, "")]
    public void RecordAndDevAreTheGamesOptionsAndTheWindowKeepsItsOwn(string[] args, bool record, int song, string error)
    {
        var options = GameOptions.Parse(args, out var rest);

        Assert.Equal((record, song), (options.Record, options.Song));
        // Joining the errors compares the whole list at once: an empty string means none, and an
        // unexpected second message would fail the match.
        Assert.Equal(error, string.Join(" ", options.Errors));
        Assert.Equal(args.Contains("--dev"), options.Dev);
        // The window's option must come back with its value and in order, while the game's own
        // options are taken out.
        Assert.Equal(args.Contains("--width") ? ["--width", "400"] : [], rest);
    }

    /// <summary>
    /// The refused rows leave out the song, the bot, and then both; each must give the same single
    /// message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "--song", "3" }, "")]
    [InlineData(new[] { "--headless", "--song", "3" }, GameOptions.HeadlessNeedsAPlayer)]
    [InlineData(new[] { "--headless", "--autoplay" }, GameOptions.HeadlessNeedsAPlayer)]
    [InlineData(new[] { "--headless" }, GameOptions.HeadlessNeedsAPlayer)]
    public void HeadlessNeedsTheBotAndTheSongItPlays(string[] args, string error)
    {
        var options = GameOptions.Parse(args, out _);

        Assert.Equal(error, string.Join(" ", options.Errors));
    }

    /// <summary>
    /// Without the option the count is 1, and a refused value leaves it at 1 too, so "0" and "many"
    /// differ only in the message that quotes them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--song", "3" }, 1, "")]
    [InlineData(new[] { "--autoplay", "--song", "3", "--runs", "10" }, 10, "")]
    [InlineData(new[] { "--runs", "0" }, 1, "--runs needs a number of runs from 1 to 1000, not '0'.")]
    [InlineData(new[] { "--runs", "many" }, 1, "--runs needs a number of runs from 1 to 1000, not 'many'.")]
    public void RunsCountsTheSelfPlayedRunsAndRefusesWhatIsNoCount(string[] args, int runs, string error)
    {
        var options = GameOptions.Parse(args, out _);

        Assert.Equal(runs, options.Runs);
        Assert.Equal(error, string.Join(" ", options.Errors));
    }
}
