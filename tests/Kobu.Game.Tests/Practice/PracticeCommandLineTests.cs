/*
 * Runs practices from command-line options without a window and checks what they print, then
 * checks that options which make no playable practice are refused. The first test goes the whole
 * way: GameOptions.Parse, the server set-up, HeadlessPlay.Run and the last two output lines. The
 * second stops after parsing, since refusals are gathered in options.Errors and not thrown. A run
 * uses process-wide state, so it is reset before and after.
 */
namespace Kobu.Game.Tests.Practice;

using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The headless practice: a result line for the notes from the moment asked for, and clear refusals of what cannot be played.</summary>
public sealed class PracticeCommandLineTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public PracticeCommandLineTests(ServerFixture server) => _server = server;

    /// <summary>
    /// One practice runs from second 30 to the end at a slower speed; the other loops from 30 to 40
    /// at 1.5, the highest speed allowed.
    /// </summary>
    [Theory]
    [InlineData("0.75", null)]
    [InlineData("1.5", "40")]
    public void AHeadlessPracticePrintsWhatItWasAndAResultLineForItsNotes(string speed, string? loopTo)
    {
        using var dataDir = new TempFolder("kobu-practice");
        string[] loop = loopTo is null ? [] : ["--loop-to", loopTo];
        var options = GameOptions.Parse(["--server", _server.BaseUrl, "--data-dir", dataDir.Path, "--headless", "--autoplay", "--song", "1", "--practice-from", "30", "--speed", speed, .. loop], out _);
        Assert.Empty(options.Errors);
        GameBoot.ResetProcessState();
        using var output = new StringWriter();
        int code;
        try
        {
            code = HeadlessPlay.Run(ServerSetup.Startup(options, ServerSetup.Choose(options), null), options, output);
        }
        finally
        {
            // Done in finally so that a failed run does not leave its state to the tests that
            // follow.
            GameBoot.ResetProcessState();
        }

        // Trim removes the carriage return that Windows line ends leave behind after the split.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToArray();
        Assert.Equal(0, code);
        var plan = options.Practice!;
        var song = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos[1];
        var notes = plan.ChartOf(song.listPosSpawnNote).Count;
        // The open practice must have fewer notes than the whole song, which proves that those
        // before second 30 were dropped. For the loop, only a count above zero is asked.
        Assert.True(notes > 0 && (loopTo is not null || notes < song.listPosSpawnNote.Count));
        Assert.Equal("practice: " + plan.Label, lines[^2]);
        // Autoplay must hit everything, so combo equals notes and all three lives remain. The
        // early figure may be negative; the spread may not.
        Assert.Matches($"^result: won lives=3 score=[0-9]+ notes={notes} combo={notes} early_ms=-?[0-9]+ spread_ms=[0-9]+$", lines[^1]);
        // A practice keeps no replay.
        Assert.False(Directory.Exists(Path.Combine(dataDir.Path, Kobu.Game.Gameplay.ReplayStore.FolderName)));
    }

    /// <summary>
    /// Covers a speed above the range, a speed that is no number, a negative start, and a loop that
    /// ends at 5 although it starts at 10. A replay, or a run without --autoplay, is refused
    /// because only a self-playing song can be practised here.
    /// </summary>
    [Theory]
    [InlineData("--speed needs a speed from 0.5 to 1.5", "--headless", "--autoplay", "--song", "0", "--speed", "2")]
    [InlineData("--speed needs a speed from 0.5 to 1.5", "--headless", "--autoplay", "--song", "0", "--speed", "fast")]
    [InlineData("--practice-from needs a moment of the song in seconds", "--headless", "--autoplay", "--song", "0", "--practice-from", "-3")]
    [InlineData("practise a self-playing song", "--headless", "--replay", "x.kreplay", "--practice-from", "10")]
    [InlineData("practise a self-playing song", "--practice-from", "10", "--speed", "0.5")]
    [InlineData("--measure-sync measures a whole run of a song, not a practice", "--autoplay", "--song", "0", "--speed", "0.5", "--measure-sync", "sync.json")]
    [InlineData("--loop-to needs a moment after --practice-from", "--autoplay", "--song", "0", "--practice-from", "10", "--loop-to", "5")]
    public void APracticeTheGameCannotPlayIsRefusedWithItsReason(string reason, params string[] args)
    {
        var options = GameOptions.Parse(args, out _);
        // Looks for the reason inside any of the errors, so further errors beside it do not fail
        // the test.
        Assert.Contains(options.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }
}
