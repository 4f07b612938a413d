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
        Assert.Matches($"^result: won lives=3 score=[0-9]+ notes={notes}$", lines[^1].Trim());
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
}
