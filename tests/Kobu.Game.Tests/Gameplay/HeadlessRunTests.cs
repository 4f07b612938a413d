/*
 * Runs the game without a window and checks what comes back: the exit code, the printed lines and
 * the replay file. Most tests build options, by hand or through GameOptions.Parse, and pass them
 * to PlayHeadless, which starts HeadlessPlay on a temporary data folder and captures its output.
 * They then read that output from the end, where the result line comes last and the replay line
 * just before it. LanesOfALaunch takes another path: it loads the real scene with a launch's seed
 * and reads the lanes off the notes. The server fixture is shared by the whole class, while
 * process state is reset around each headless run.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Game.Gameplay;
using Kobu.Game.Tests.Support;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

public class HeadlessRunTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public HeadlessRunTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Gives three rows per packaged song. The null row leaves the difficulty unset, so the default
    /// is tested as a case of its own beside Easy and Hard.
    /// </summary>
    public static TheoryData<int, Difficulty?> ShippedSongs()
    {
        var data = new TheoryData<int, Difficulty?>();
        var count = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos.Count;
        for (var i = 0; i < count; i++)
        {
            data.Add(i, null);
            data.Add(i, Difficulty.Easy);
            data.Add(i, Difficulty.Hard);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSongs))]
    public void AutoplayWinsEveryChartOfEveryShippedSongFlawlessly(int song, Difficulty? level)
    {
        using var dataDir = new TempFolder("kobu-headless");
        var (code, output) = PlayHeadless(new GameOptions { Server = _server.BaseUrl, AutoPlay = true, Headless = true, Song = song, Difficulty = level }, dataDir.Path);

        // Empty entries are dropped so that the newline ending the output does not become the last
        // line; otherwise lines[^1] would be blank.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        // Without --difficulty a fresh player plays Normal; with it, that chart's notes are the ones counted.
        var notes = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos[song].ChartOf(level ?? Difficulty.Normal).Count;
        // A combo equal to the note count means that no miss broke the run. The two timing figures
        // depend on the run, so only their form is checked, and early_ms may be negative.
        Assert.Matches($"^result: won lives=3 score=[0-9]+ notes={notes} combo={notes} early_ms=-?[0-9]+ spread_ms=[0-9]+$", lines[^1].Trim());
        // The replay names the chart it was played on, so the server judges it against that one.
        var replay = Kobu.Rules.ReplayCodec.Read(File.ReadAllBytes(lines[^2].Trim()["replay: ".Length..]));
        // The replay carries no chart of its own here, only an identity, which must equal the one
        // computed from the packaged notes of the same difficulty.
        Assert.Null(replay.Chart);
        Assert.Equal(new Kobu.Rules.Chart(Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos[song].ChartOf(level ?? Difficulty.Normal)).Identity, replay.ChartIdentity);
    }

    [Fact]
    public void TheResultLineCountsTheNotesCollectedNotTheChartsSize()
    {
        // Nobody plays this run: the options parser refuses it from the command line, but the
        // session's report must still say what happened rather than how long the chart was.
        var (code, output) = PlayHeadless(new GameOptions { Server = _server.BaseUrl, Headless = true, Song = 0 });

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        // The pattern has no end anchor because the timing figures follow, and its closing space
        // keeps combo=0 from matching only the start of a longer figure.
        Assert.Matches("^result: lost lives=0 score=0 notes=0 combo=0 ", lines[^1].Trim());
    }

    [Fact]
    public void AHeadlessRunNamesItsReplayAndTheReplayPlaysBackToTheSameResultLine()
    {
        using var dataDir = new TempFolder("kobu-replay");
        var (code, output) = PlayHeadless(new GameOptions { Server = _server.BaseUrl, AutoPlay = true, Headless = true, Song = 1, Seed = 5 }, dataDir.Path);
        // Trimming removes the carriage return left where the platform's newline has two
        // characters; it would otherwise become part of the file path taken from the replay line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToArray();
        Assert.Equal(0, code);
        Assert.StartsWith("replay: ", lines[^2], StringComparison.Ordinal);
        var file = lines[^2]["replay: ".Length..];
        Assert.Equal(Path.Combine(dataDir.Path, "replays"), Path.GetDirectoryName(file));

        // The second launch is given neither song nor seed nor autoplay, so an equal result line
        // can only come from what the replay file holds. It runs on the same data folder, which
        // lets the file count at the end show whether another replay was written.
        var replayed = GameOptions.Parse(["--server", _server.BaseUrl, "--headless", "--replay", file], out _);
        Assert.Empty(replayed.Errors);
        var (again, shown) = PlayHeadless(replayed, dataDir.Path);
        var shownLines = shown.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToArray();
        Assert.Equal(0, again);
        Assert.Equal(lines[^1], shownLines[^1]);
        // Showing a replay keeps no second one.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void AReplayFileThatCannotBeReadIsRefusedWithItsReason()
    {
        using var dataDir = new TempFolder("kobu-replay");
        var newer = Path.Combine(dataDir.Path, "newer.kreplay");
        // The format number is the only field, so the refusal has to come from that number and not
        // from some other part of the content.
        File.WriteAllText(newer, "{\"format\":99}");
        var options = GameOptions.Parse(["--headless", "--replay", newer], out _);
        Assert.Contains(options.Errors, e => e.Contains("newer version of the game (format 99)", StringComparison.Ordinal));
        var missing = GameOptions.Parse(["--headless", "--replay", Path.Combine(dataDir.Path, "none.kreplay")], out _);
        Assert.Contains(missing.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void ASongOutsideTheCatalogueExitsWithTwoAndSaysHowManySongsThereAre()
    {
        // PlayHeadless calls HeadlessPlay directly, so the Headless option can stay unset. Index
        // 99 lies outside the catalogue only while it holds fewer than 100 songs.
        var (code, output) = PlayHeadless(new GameOptions { Server = _server.BaseUrl, Song = 99 });
        Assert.Equal(2, code);
        var count = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos.Count;
        // Indexes start at zero, so a catalogue of 10 songs would be reported as "there are 10
        // songs (0 to 9)".
        Assert.Contains($"there are {count} songs (0 to {count - 1})", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A headless launch with these options on a data folder of its own, removed afterwards, from a
    /// clean process state and leaving one: its exit code and all it printed.
    /// </summary>
    private static (int Code, string Output) PlayHeadless(GameOptions options)
    {
        using var dataDir = new TempFolder("kobu-headless");
        return PlayHeadless(options, dataDir.Path);
    }

    /// <summary>
    /// Takes the folder from the caller so that two runs can share it, as the replay test needs. It
    /// writes the folder into the options it was given, so that object is changed afterwards.
    /// </summary>
    private static (int Code, string Output) PlayHeadless(GameOptions options, string dataDir)
    {
        GameBoot.ResetProcessState();
        options.DataDir = dataDir;
        using var output = new StringWriter();
        try
        {
            var code = HeadlessPlay.Run(ServerSetup.Startup(options, ServerSetup.Choose(options), null), options, output);
            return (code, output.ToString());
        }
        finally
        {
            // Runs even when the launch throws, so a failing run does not hand its process state
            // to the next test.
            GameBoot.ResetProcessState();
        }
    }

    /// <summary>The lanes of a song's track as a launch with these options lays it: L and R, one per note.</summary>
    private string LanesOfALaunch(params string[] args)
    {
        var options = GameOptions.Parse(["--server", _server.BaseUrl, .. args], out _);
        Assert.Empty(options.Errors);
        var launch = ServerSetup.Startup(options, ServerSetup.Choose(options), null);
        // Only the seed is taken over from the launch, so a difference between two returned
        // strings comes down to the seed that Startup chose or was given.
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { Seed = launch.Seed });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.Game.LoadData(0);
        // The song is loaded over several frames; reading the notes before curSong is set could
        // give an empty or partial track.
        Assert.True(session.RunUntil(() => scene.Map.curSong is not null));
        return string.Concat(scene.Map.notes.Select(n => n.Transform.Position.X < 0f ? 'L' : 'R'));
    }

    [Fact]
    public void EveryLaunchLaysANewTrackAndTheSameSeedLaysTheSameOne()
    {
        // No seed is passed to these two launches, so each has to choose its own for the tracks to
        // differ.
        var first = LanesOfALaunch();
        var second = LanesOfALaunch();
        var seeded = LanesOfALaunch("--seed", "12345");
        var seededAgain = LanesOfALaunch("--seed", "12345");
        var otherSeed = LanesOfALaunch("--seed", "54321");

        Assert.NotEqual(first, second);
        Assert.Equal(seeded, seededAgain);
        Assert.NotEqual(seeded, otherSeed);
    }

    [Fact]
    public void AHeadlessRunWithASeedEndsOnTheSameResultLineEveryTime()
    {
        var lines = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            var options = GameOptions.Parse(["--server", _server.BaseUrl, "--headless", "--autoplay", "--song", "0", "--seed", "77"], out _);
            Assert.Empty(options.Errors);
            var (code, output) = PlayHeadless(options);
            Assert.Equal(0, code);
            lines.Add(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim());
        }

        // Without this check, two equal lost runs would also satisfy the comparison below.
        Assert.StartsWith("result: won lives=3 ", lines[0], StringComparison.Ordinal);
        Assert.Equal(lines[0], lines[1]);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    public void ASeedThatIsNotAWholeNumberIsRefused(string seed)
    {
        // The value is an argument of its own, so the empty string tests an empty value and not a
        // missing one.
        var options = GameOptions.Parse(["--seed", seed], out _);
        Assert.Contains(options.Errors, e => e.StartsWith("--seed needs a whole number", StringComparison.Ordinal));
    }
}
