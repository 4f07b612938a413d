namespace Kobu.Game.Tests.Gameplay;

using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Tests.Support;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

public sealed class SteadyRunAllocationTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public SteadyRunAllocationTests(ServerFixture server) => _server = server;

    [Fact]
    public void AFrameOfPlayAllocatesNothingAlsoWhileNotesAreCollectedAndTheComboGrows()
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        // The server's answer to the game's opening comes while the song plays; it is no frame's work.
        Assert.True(session.RunUntil(() => GamePlayManager.Instance?.IdGamePlaying is not null), "the server never opened the game");
        // Pools, caches and the first notes within reach warm up over the first seconds of play.
        session.Host.RunFrames(600);
        // The scripted input belongs to the test, not the game: leave it out of the count.
        session.Host.World.InputSource = null;
        var record = scene.Runner.record;
        var collectedBefore = record.Collected;

        var allocated = SteadyAllocation.Measure(() => session.Host.RunFrames(240));

        Assert.Equal(StateGame.Playing, scene.Game.stateGame);
        Assert.True(record.Collected - collectedBefore >= 4, $"too few notes were collected to show anything: {record.Collected - collectedBefore}");
        Assert.Equal(0, record.Missed);
        Assert.Equal(0, allocated);
        // The combo text still reads as a player sees it.
        Assert.Equal($"COMBO {record.Combo}", scene.Hud.txtCombo!.Text);
    }
}
