namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Net;

/// <summary>
/// Says on the result cards what the server did with the run: which board it went to, or
/// "Not recorded: ..." with the reason, taking back the diamonds of a win the server did not take.
/// </summary>
public sealed class RunRecordNote : Behaviour
{
    public UiText? winNote;
    public UiText? lossNote;
    public UiText? txtDiamondWin;
    public GameController? gameController;

    public const string NotOnTheBoard = "Recorded: only a clear with all three hearts reaches the board.";
    public const string RecordedLoss = "Recorded as a loss: a loss reaches no board.";

    private Action<CloseAnswer>? _onAnswer;

    /// <summary>The last answer shown; none before the run's close is answered.</summary>
    public CloseAnswer? Shown { get; private set; }

    public const string ReplayNote = "A replay: it is not sent to the server.";

    private Action<StateGame>? _onEnd;

    protected override void Start()
    {
        NetworkUtils.GameCompleted += _onAnswer ??= Show;
        if (gameController is not null)
        {
            gameController.RunEnded += _onEnd ??= OnRunEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (_onAnswer is not null)
        {
            NetworkUtils.GameCompleted -= _onAnswer;
        }
        if (gameController is not null && _onEnd is not null)
        {
            gameController.RunEnded -= _onEnd;
        }
    }

    private void OnRunEnded(StateGame end)
    {
        if (gameController is { IsReplaying: true } && (end == StateGame.Win ? winNote : lossNote) is { } note)
        {
            note.Text = ReplayNote;
        }
    }

    private void Show(CloseAnswer answer)
    {
        if (gameController is not { stateGame: StateGame.Win or StateGame.Loss } game || game.IsReplaying)
        {
            return;
        }
        Shown = answer;
        var won = game.stateGame == StateGame.Win;
        var note = won ? winNote : lossNote;
        if (note is not null)
        {
            // Only a clear with every heart is a win to the server; any other end is recorded as a loss.
            var flawless = won && game.character?.numLife == GameController.FullLives;
            note.Text = answer.Recorded && !flawless
                ? (won ? NotOnTheBoard : RecordedLoss)
                : answer.Message;
        }
        if (!answer.Recorded && game.stateGame == StateGame.Win && txtDiamondWin is not null)
        {
            txtDiamondWin.Text = "0";
        }
        if (answer.Chart is { Length: > 0 } chart)
        {
            Leaderboard.LastPlayedChart.Set(chart, game.mapController?.curSong?.songName ?? "", answer.Board == "chart");
        }
    }
}
