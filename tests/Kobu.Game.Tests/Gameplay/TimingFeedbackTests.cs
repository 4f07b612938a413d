namespace Kobu.Game.Tests.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Rules;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>What the game tells a player of their timing: the combo an empty dash breaks, the result card's offset offer, and the visual offset.</summary>
public class TimingFeedbackTests : IClassFixture<ServerFixture>
{
    // Enough notes for an offer (20 at least), few enough for a run of seconds.
    private const int Notes = 24;

    private readonly ServerFixture _server;

    public TimingFeedbackTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Plays song 0 cut to <see cref="Notes"/> notes in 5 ms frames, dashing to each note's lane once the run's
    /// clock is <paramref name="lateMs"/> past its arrival (negative: before it); <paramref name="emptyDashAt"/>
    /// adds one dash to the far lane halfway between two notes.
    /// </summary>
    private static GameScene Play(GameSession session, double lateMs, int? emptyDashAt = null, Action<GameScene>? loaded = null)
    {
        GameScene.TrimSong(0, Notes);
        Kobu.Engine.Diagnostics.Rng.Seed(11);
        var scene = GameScene.Load(session);
        loaded?.Invoke(scene);
        scene.SetUpRun(0);
        scene.PressStart();
        var game = scene.Game;
        var judge = game.Judge!;
        var offset = judge.AudioOffsetMs / 1000.0;
        var arrivals = judge.Layout.Chart.Positions.Select(p => RunConstants.BeatTimeOf(p) + offset).ToArray();
        var next = 0;
        var emptyDone = emptyDashAt is null;
        for (var f = 0; f < 100_000 && game.stateGame == StateGame.Playing; f++)
        {
            var now = game.RunClock;
            if (next < arrivals.Length && now >= arrivals[next] + lateMs / 1000)
            {
                session.Host.Input.TapKey(judge.Layout.Notes[next].Right ? Key.D : Key.A);
                next++;
            }
            else if (!emptyDone && next > emptyDashAt && now >= (arrivals[emptyDashAt!.Value] + arrivals[emptyDashAt.Value + 1]) / 2)
            {
                session.Host.Input.TapKey(Key.A);
                emptyDone = true;
            }
            session.Host.Frame(0.005);
        }
        Assert.Equal(StateGame.Win, game.stateGame);
        return scene;
    }

    [Fact]
    public void ADashThatMeetsNoNoteBreaksTheCombo()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();

        var scene = Play(session, lateMs: -20, emptyDashAt: 9);

        var record = scene.Runner.record;
        Assert.Equal((Notes, 0, 3), (record.Collected, record.Missed, scene.Runner.numLife));
        // Ten in a row, then the dash between notes 9 and 10 that met nothing, then fourteen more.
        Assert.Equal(14, record.BestCombo);
        Assert.Equal(14, record.Combo);
        Assert.Equal(scene.Game.Judge!.BestCombo, record.BestCombo);
        Assert.Equal(1, scene.Game.Judge.EmptyDashes);
        // The score keeps its rules: every note's points, nothing taken for the empty dash.
        Assert.Equal(scene.Game.Judge.Layout.Notes.Sum(n => n.Points), scene.Runner.score);
    }

    [Fact]
    public void LateDashesGetTheOffsetOfferOnTheCardAndYesAppliesIt()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        PlayerSettings.AudioOffsetMs = 10;

        var scene = Play(session, lateMs: 15);

        var offer = Widgets.Find<OffsetOffer>(session.World, "PanelWin/Card/OffsetOffer");
        var question = Widgets.Find<UiText>(session.World, "PanelWin/Card/OffsetOffer/Question");
        Assert.True(offer.SceneObject.ActiveInHierarchy);
        // A key tapped once the clock is 15 ms past a note is read in the next 5 ms frame: 20 to 25 ms late.
        Assert.InRange(offer.OfferMs!.Value, 20, 25);
        Assert.Equal($"Your dashes were {offer.OfferMs} ms late on average. Apply +{offer.OfferMs} ms to the audio offset?", question.Text);
        var breakdown = TimingStats.Breakdown(scene.Runner.record.DashErrors);
        Assert.Equal(new TimingBreakdown(Notes, 0, 0, 0, Notes), breakdown);
        Assert.Equal($"Within 35 ms: {Notes} · within 80 ms: 0 · beyond: 0\nEarly: 0 · late: {Notes}", Widgets.Find<UiText>(session.World, "PanelWin/Card/Breakdown").Text);

        var applied = offer.OfferMs.Value;
        session.Click(Widgets.Find<UiButton>(session.World, "PanelWin/Card/OffsetOffer/Yes"));
        Assert.True(session.RunUntil(() => PlayerSettings.AudioOffsetMs != 10));
        Assert.Equal(10 + applied, PlayerSettings.AudioOffsetMs);
        Assert.Equal($"The audio offset is now +{10 + applied} ms.", question.Text);
        Assert.False(Widgets.Find<UiButton>(session.World, "PanelWin/Card/OffsetOffer/Yes").SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void CentredDashesGetNoOffer()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();

        // Read a frame later, as above: 0 to 5 ms from each note.
        var scene = Play(session, lateMs: -5);

        Assert.InRange(scene.Runner.record.EarlyMs, -5, 5);
        Assert.False(Widgets.Find<OffsetOffer>(session.World, "PanelWin/Card/OffsetOffer").SceneObject.ActiveInHierarchy);
        Assert.Null(Widgets.Find<OffsetOffer>(session.World, "PanelWin/Card/OffsetOffer").OfferMs);
    }

    [Fact]
    public void TheVisualOffsetMovesTheTracksDrawingButNotItsJudging()
    {
        (float Carrier, string Outcomes, IReadOnlyList<double> Errors) Run(int visualMs)
        {
            using var session = GameSession.WithShortMusic(_server.BaseUrl);
            session.NewSignedInPlayer();
            PlayerSettings.VisualOffsetMs = visualMs;
            var carrier = float.NaN;
            // The same player both times: the run's rules, not the drawing, say when a note arrives.
            var scene = Play(session, lateMs: -20, loaded: s => s.Game.PlayStarted += () => carrier = s.Map.mapMove!.Transform.Position.Z);
            var judge = scene.Game.Judge!;
            return (carrier, string.Concat(Enumerable.Range(0, Notes).Select(i => judge.OutcomeOf(i) == NoteOutcome.Collected ? 'C' : 'M')), judge.DashErrors.ToArray());
        }

        var plain = Run(0);
        var ahead = Run(120);

        // 120 ms at 10 units a second: the whole track is drawn 1.2 units nearer the runner.
        Assert.Equal(-1.2, ahead.Carrier - plain.Carrier, 3);
        Assert.Equal(plain.Outcomes, ahead.Outcomes);
        Assert.Equal(plain.Errors, ahead.Errors);
    }
}
