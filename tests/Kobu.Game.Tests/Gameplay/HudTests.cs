/*
 * Loads the game scene in a new session for each test, then calls the HUD and its panels directly
 * or clicks a button, and reads back texts, fill amounts and active flags. The loading bar test
 * steps the host frame by frame, because both the bar and its caption change with the frames. Only
 * the showroom test signs a player in and waits for the loading popup to go before it clicks.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The score text, the hearts, the timed loading bar and the showroom button of the real game scene.</summary>
public class HudTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public HudTests(ServerFixture server) => _server = server;

    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(-15, "-15")]
    [InlineData(1234567, "1234567")]
    public void TheScoreTextHoldsTheScoreInPlainDecimalAndReadsBack(int score, string text)
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        scene.Hud.SetScore(score);
        Assert.Equal(text, scene.Hud.txtScore!.Text);
        Assert.Equal(score, scene.Hud.GetScore());
    }

    /// <summary>
    /// Heart i is shown when i is less than lives, so 5 shows all three hearts and -1 shows none.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(5, new[] { true, true, true })]
    public void SetLiveShowsTheFirstHearts(int lives, bool[] shown)
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        var hearts = scene.Hud.pnIngame!.imgHeart;
        // The last heart starts hidden, so the cases with 3 and 5 lives prove that SetLive also
        // switches hearts back on.
        hearts[2].SetActive(false);
        scene.Hud.pnIngame.SetLive(lives);
        Assert.Equal(shown, hearts.Select(h => h.ActiveSelf));
    }

    [Fact]
    public void TheLoadingBarFillsOverFiveSecondsWhileItsCaptionCyclesUpToThreeDots()
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        var panel = scene.Loading;
        Assert.False(panel.SceneObject.ActiveSelf);

        panel.Load(5);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.imgLoad!.FillAmount);
        Assert.Equal("Loading", panel.txtLoad!.Text);

        var captions = new List<string>();
        var start = session.Host.Now;
        // Stops just short of five seconds, so the last frame stepped still falls before the bar
        // is due to be full.
        while (session.Host.Now - start < 4.9)
        {
            session.Host.Frame();
            captions.Add(panel.txtLoad.Text);
            Assert.True(panel.imgLoad.FillAmount < 1f, "the bar filled before its five seconds");
        }
        // The caption moves on once a frame through four forms, so the fourth frame is back at no
        // dots and the fifth repeats the first.
        Assert.Equal(new[] { "Loading.", "Loading..", "Loading...", "Loading", "Loading." }, captions.Take(5));
        Assert.All(captions, c => Assert.Matches("^Loading\\.{0,3}$", c));

        // Carries the clock from about 4.9 to 5.1 seconds, past the end of the fill.
        session.Host.RunFor(0.2);
        Assert.Equal(1f, panel.imgLoad.FillAmount);
        var last = panel.txtLoad.Text;
        session.Host.RunFor(1);
        // Once the bar is full the caption stands still, and the panel stays visible: it does not
        // hide itself.
        Assert.Equal(last, panel.txtLoad.Text);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheShowroomButtonLoadsTheShowroom()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        Assert.True(session.RunUntil(() => !session.PopupShowing(PopUpName.PopUpLoading)));

        session.Click(scene.Hud.btnShowKobu!);

        // No frame is run after the click, so the showroom must already be the active scene when
        // Click returns.
        Assert.Equal(ShowroomSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
    }
}
