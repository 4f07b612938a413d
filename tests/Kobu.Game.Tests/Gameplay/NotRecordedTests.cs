namespace Kobu.Game.Tests.Gameplay;

using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Tests.Support;
using Kobu.Server.Hosting;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>A result the server refuses is said on the card as "Not recorded: ..." with its reason, and a refused win shows no diamonds.</summary>
public class NotRecordedTests
{
    [Fact]
    public async Task AWinTheServerRefusesSaysWhyAndShowsNoDiamonds()
    {
        // The server's own two seconds of tolerance: the headless game plays a run in a moment of wall
        // time, so its replay lasts longer than the game was open, as a replay sped up would.
        await using var own = await LocalServer.StartAsync(
            new Dictionary<string, string?> { ["Games:ReplayToleranceSeconds"] = null, ["Games:RequireReplay"] = null },
            songsDir: ServerOptions.DefaultSongsDir(), cancel: TestContext.Current.CancellationToken);
        using var session = GameSession.WithShortMusic(own.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, 12);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal((StateGame.Win, 3), (scene.Game.stateGame, scene.Runner.numLife));
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted));
        session.Host.RunFrames(2);

        Assert.Equal("Not recorded: The replay's run lasts longer than that game has been open.",
            Widgets.Find<UiText>(session.World, "PanelWin/Card/Posting").Text);
        Assert.Equal("0", scene.Game.txtDiamondWin!.Text);
        Assert.Equal(0, ServerRecords.Claimable(own.BaseUrl));
    }
}
