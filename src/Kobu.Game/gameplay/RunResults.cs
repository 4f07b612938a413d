namespace Kobu.Game.Gameplay;

using System.Collections;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Settings;

/// <summary>
/// Fills the result cards when a run ends: notes collected and missed, the best combo, how early or
/// late the dashes were, the new-best mark when a clear beats this machine's best for the song, and
/// what became of the result on the scoreboard.
/// </summary>
public sealed class RunResults : Behaviour
{
    public GameController? gameController;
    public UiText? winStats;
    public UiText? winTiming;
    public SceneObject? winNewBest;
    public UiText? lossStats;
    public UiText? lossTiming;
    public UiText? winNote;
    public UiText? lossNote;

    public UiText? winBreakdown;
    public UiText? lossBreakdown;
    public OffsetOffer? winOffer;
    public OffsetOffer? lossOffer;

    /// <summary>The win card's diamond pill: a song of the player's own earns none, so it goes.</summary>
    public SceneObject? winReward;

    /// <summary>The cards' WATCH REPLAY: a practice keeps no replay to watch.</summary>
    public List<SceneObject> watchButtons = new();

    /// <summary>Whether the last run set a new best on this machine.</summary>
    public bool NewBest { get; private set; }

    /// <summary>What the last run's card says of the scoreboard.</summary>
    public RunPosting Posting { get; private set; }

    /// <summary>"12 notes · 3 missed · best combo 7".</summary>
    public static string StatsLine(RunRecord record) =>
        Texts.Format("result.stats", ("collected", record.Collected), ("missed", record.Missed), ("combo", record.BestCombo));

    /// <summary>"Dashes 42 ms early · spread 12 ms", or late, or none.</summary>
    public static string TimingLine(RunRecord record)
    {
        if (record.DashErrors.Count == 0)
        {
            return Texts.Get("result.noDash");
        }
        var early = Math.Round(record.EarlyMs);
        return Texts.Format(early >= 0 ? "result.timingEarly" : "result.timingLate", ("ms", Math.Abs(early)), ("spread", record.SpreadMs));
    }

    protected override void Start()
    {
        if (gameController is not null)
        {
            gameController.RunEnded += OnRunEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (gameController is not null)
        {
            gameController.RunEnded -= OnRunEnded;
        }
    }

    private void OnRunEnded(StateGame state)
    {
        if (gameController?.character?.record is not { } record)
        {
            return;
        }
        var won = state == StateGame.Win;
        (won ? winStats : lossStats)?.Text = StatsLine(record);
        (won ? winTiming : lossTiming)?.Text = TimingLine(record);
        (won ? winBreakdown : lossBreakdown)?.Text = TimingTexts.Breakdown(Kobu.Rules.TimingStats.Breakdown(record.DashErrors));
        // A shown replay's dashes were played with its own offset: they say nothing of this player's now.
        // A practice away from 100 % measures them on its slowed or quickened clock, not the device's delay.
        var measured = !gameController.IsReplaying && gameController.RunSpeed == 1f;
        (won ? winOffer : lossOffer)?.Show(measured ? Kobu.Rules.TimingStats.OffsetOfferMs(record.DashErrors) : null);
        // A lost run scores nothing on the server, so only a clear can set a best.
        // A shown replay is no new run: it records no best.
        NewBest = won && !gameController.IsReplaying && !gameController.IsGuided && !gameController.IsPractising && gameController.mapController?.curSong is { } song && PlayerSettings.RecordScore(song, gameController.character.score, gameController.mapController.difficulty);
        winNewBest?.SetActive(NewBest);
        var own = gameController.PlaysLocalSong;
        winReward?.SetActive(!own && !gameController.IsReplaying && !gameController.IsGuided && !gameController.IsPractising);
        foreach (var watch in watchButtons)
        {
            watch.SetActive(!gameController.IsPractising);
        }
        if (gameController.practice is { } practice)
        {
            ShowPosting(RunPosting.Practice(practice.Label), won);
            return;
        }
        if (gameController.IsReplaying)
        {
            ShowPosting(RunPosting.Replay, won);
            return;
        }
        if (gameController.IsGuided)
        {
            ShowPosting(RunPosting.Guided, won);
            return;
        }
        if (!own && gameController.Judge is { } judge)
        {
            // The scoreboard's "This song" page shows this chart's board next.
            // Each level has a board of its own, so the page names the level beside the song.
            var level = gameController.mapController?.difficulty ?? Difficulty.Normal;
            var name = (gameController.mapController?.curSong?.songName ?? "") + (level == Difficulty.Normal ? "" : " · " + LevelTexts.Name(level));
            Leaderboard.LastPlayedChart.Set(judge.Layout.Chart.Identity, name,
                gameController.LastReplay?.Chart is not null);
        }
        ShowPosting(RunPosting.AtEnd(own, won, gameController.character.numLife == GameController.FullLives), won);
        if (Posting.State == PostingState.Sending)
        {
            StartCoroutine(AwaitAnswer(gameController));
        }
    }

    private IEnumerator AwaitAnswer(GameController game)
    {
        yield return game.ResultSent;
        ShowPosting(RunPosting.Answered(game.ResultAnswer), won: true);
        if (!Posting.Taken && game.txtDiamondWin is { } diamonds)
        {
            // No diamonds for a clear the server did not take.
            diamonds.Text = "0";
        }
    }

    private void ShowPosting(RunPosting posting, bool won)
    {
        Posting = posting;
        (won ? winNote : lossNote)?.Text = posting.Text;
    }
}
