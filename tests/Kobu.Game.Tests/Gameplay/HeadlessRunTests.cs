namespace Kobu.Game.Tests.Gameplay;

using Kobu.Game.Tests.Support;
using Kobu.Hosting;
using Kobu.Testing.Servers;
using Xunit;

public class HeadlessRunTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public HeadlessRunTests(ServerFixture server) => _server = server;

    public static TheoryData<int> ShippedSongs()
    {
        var data = new TheoryData<int>();
        var count = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos.Count;
        for (var i = 0; i < count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSongs))]
    public void AutoplayWinsEveryShippedSongFlawlessly(int song)
    {
        GameSession.ResetProcessState();
        var dataDir = Path.Combine(Path.GetTempPath(), "kobu-autoplay-" + Guid.NewGuid().ToString("N"));
        var options = new GameOptions { DataDir = dataDir, Server = _server.BaseUrl, AutoPlay = true, Headless = true, Song = song };
        using var output = new StringWriter();

        var code = HeadlessPlay.Run(ServerSetup.Startup(options, ServerSetup.Choose(options), null), options, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        var notes = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos[song].listPosSpawnNote.Count;
        Assert.Matches($"^result: won lives=3 score=[0-9]+ notes={notes} combo={notes} early_ms=-?[0-9]+ spread_ms=[0-9]+$", lines[^1].Trim());
        GameSession.ResetProcessState();
    }

    [Fact]
    public void ASongOutsideTheCatalogueExitsWithTwoAndSaysHowManySongsThereAre()
    {
        GameSession.ResetProcessState();
        using var output = new StringWriter();
        var options = new GameOptions { DataDir = Path.Combine(Path.GetTempPath(), "kobu-x-" + Guid.NewGuid().ToString("N")), Server = _server.BaseUrl, Song = 99 };
        var code = HeadlessPlay.Run(ServerSetup.Startup(options, ServerSetup.Choose(options), null), options, output);
        Assert.Equal(2, code);
        var count = Kobu.Game.Content.SongCatalogue.LoadPackaged().songInfos.Count;
        Assert.Contains($"there are {count} songs (0 to {count - 1})", output.ToString(), StringComparison.Ordinal);
        GameSession.ResetProcessState();
    }

    /// <summary>The lanes of a song's track as a launch with these options lays it: L and R, one per note.</summary>
    private string LanesOfALaunch(params string[] args)
    {
        var options = GameOptions.Parse(["--server", _server.BaseUrl, .. args], out _);
        Assert.Empty(options.Errors);
        var launch = ServerSetup.Startup(options, ServerSetup.Choose(options), null);
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { Seed = launch.Seed });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.Game.LoadData(0);
        Assert.True(session.RunUntil(() => scene.Map.curSong is not null));
        return string.Concat(scene.Map.notes.Select(n => n.Transform.Position.X < 0f ? 'L' : 'R'));
    }

    [Fact]
    public void EveryLaunchLaysANewTrackAndTheSameSeedLaysTheSameOne()
    {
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
            GameSession.ResetProcessState();
            var options = GameOptions.Parse(["--data-dir", Path.Combine(Path.GetTempPath(), "kobu-seed-" + Guid.NewGuid().ToString("N")), "--server", _server.BaseUrl, "--headless", "--autoplay", "--song", "0", "--seed", "77"], out _);
            Assert.Empty(options.Errors);
            using var output = new StringWriter();
            Assert.Equal(0, HeadlessPlay.Run(ServerSetup.Startup(options, ServerSetup.Choose(options), null), options, output));
            lines.Add(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim());
        }
        GameSession.ResetProcessState();

        Assert.StartsWith("result: won lives=3 ", lines[0], StringComparison.Ordinal);
        Assert.Equal(lines[0], lines[1]);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    public void ASeedThatIsNotAWholeNumberIsRefused(string seed)
    {
        var options = GameOptions.Parse(["--seed", seed], out _);
        Assert.Contains(options.Errors, e => e.StartsWith("--seed needs a whole number", StringComparison.Ordinal));
    }
}
