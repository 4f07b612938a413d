/*
 * Plays a shortened song while letting chosen notes go by, then presses Watch on the card that the
 * outcome brought up and compares the second showing with the first. The two runs live under
 * different game controllers, so everything needed from the first is captured before the click.
 * The notes let pass are the theory's input, and the checks follow whichever way the run ended,
 * win or loss.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Game.Gameplay;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>"Watch replay" on a result card: the run shown again from its replay, to the same end, never sent to the server.</summary>
public class WatchReplayTests : IClassFixture<ServerFixture>
{
    private const int ShortSong = 14;

    private readonly ServerFixture _server;

    public WatchReplayTests(ServerFixture server) => _server = server;

    [Theory]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 2, 6, 9 })]
    public void WatchingTheReplayShowsTheSameRunAgainWithItsDashesAndNoServerGame(int[] letPass)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd(letPass.ToHashSet()));
        // The end state is copied as plain values, so the replay cannot alter it; the controller
        // is kept only to tell the old game from the new one.
        var played = (Controller: scene.Game, End: (scene.Game.stateGame, scene.Runner.numLife, scene.Runner.score, Outcomes(scene)));
        var replay = scene.Game.LastReplay!;
        var card = played.End.stateGame == StateGame.Win ? (Kobu.Game.Ui.FrameBase)scene.Hud.pnWin! : scene.Hud.pnLoss!;
        Assert.True(session.RunUntil(() => scene.Game.ResultSent.IsCompleted));

        // Tapping starts only after the result has been sent, so the played run's own create and
        // complete requests cannot be mistaken for the replay's.
        var tap = session.Tap();
        var watch = GameScene.Button(card, "Watch");
        Assert.True(watch.SceneObject.ActiveInHierarchy && watch.Interactable, "no Watch replay button to press");
        session.Click(watch);
        // The old controller may still be the instance just after the click, so the wait asks for
        // a replaying controller that is also a different object.
        Assert.True(session.RunUntil(() => GameController.Instance is { IsReplaying: true } game && !ReferenceEquals(game, played.Controller)), "the replay was not set up");
        var shown = GameScene.Current(session);
        shown.WaitUntilReady();
        var dashes = 0;
        // Subscribed before the start is pressed, so the count covers the replay from its first
        // dash and can be compared with the recorded inputs.
        shown.Game.ReplayDash += _ => dashes++;
        shown.PressStart();
        var caption = Widgets.Find<Kobu.Engine.Ui.UiText>(session.World, "ReplayCaption");
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        Assert.True(session.RunUntil(() => shown.Game.stateGame is StateGame.Win or StateGame.Loss, virtualSeconds: 60));

        Assert.Equal(played.End, (shown.Game.stateGame, shown.Runner.numLife, shown.Runner.score, Outcomes(shown)));
        Assert.Equal(replay.Inputs.Count, dashes);
        Assert.DoesNotContain(tap.Sent, r => r.Uri.AbsolutePath is "/api/game/create_game" or "/api/game/complete_game");
        var note = shown.Game.stateGame == StateGame.Win ? "PanelWin/Card/Posting" : "PanelLoss/Card/Posting";
        Assert.Equal(RunPosting.ReplayText, Widgets.Find<Kobu.Engine.Ui.UiText>(session.World, note).Text);
        // Watching it keeps no second replay.
        Assert.Single(Directory.GetFiles(Path.Combine(session.Startup.DataDir, ReplayStore.FolderName)));
    }

    /// <summary>
    /// Gives one letter per note in index order, so two runs compare note by note. A note neither
    /// collected nor missed becomes '-' and still holds its place: collected, missed, unjudged
    /// reads "CM-".
    /// </summary>
    private static string Outcomes(GameScene scene) =>
        string.Concat(Enumerable.Range(0, scene.Map.notes.Count).Select(i => scene.Game.Judge!.OutcomeOf(i) switch
        {
            Kobu.Rules.NoteOutcome.Collected => 'C',
            Kobu.Rules.NoteOutcome.Missed => 'M',
            _ => '-',
        }));
}
