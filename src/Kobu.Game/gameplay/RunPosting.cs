namespace Kobu.Game.Gameplay;

/// <summary>
/// What became of a run's result, as its card says it: posted to the scoreboard, on its way, not posted
/// and why, or a song of the player's own that stays on this computer. All the card's words for it live here.
/// </summary>
public readonly record struct RunPosting(PostingState State, string Reason = "")
{
    public const string OwnSongText = "Your own song: its runs stay on this computer, with no diamonds and no scoreboard.";
    public const string SendingText = "Sending your score to the scoreboard…";
    public const string PostedText = "Posted to the scoreboard.";
    public const string NotPostedPrefix = "Not posted to the scoreboard: ";
    public const string PostedOwnChartText = "Posted to the board of your own chart.";
    public const string NotRecordedPrefix = "Not recorded: ";
    public const string ReplayText = "A replay: it is not sent to the server.";
    public const string Unchecked = "the server could not check this run.";

    public const string NotFlawless = "only a clear with all three hearts posts there.";
    public const string Lost = "a lost run scores nothing there.";
    public const string NoAnswer = "the server did not answer.";
    public const string Refused = "the server did not take it.";

    public static RunPosting OwnSong => new(PostingState.OwnSong);

    public static RunPosting Sending => new(PostingState.Sending);

    public static RunPosting Posted => new(PostingState.Posted);

    public static RunPosting NotPosted(string reason) => new(PostingState.NotPosted, reason);

    /// <summary>The posting a clear or a loss starts with, before any answer.</summary>
    public static RunPosting AtEnd(bool ownSong, bool won, bool flawless) =>
        ownSong ? OwnSong : !won ? NotPosted(Lost) : flawless ? Sending : NotPosted(NotFlawless);

    public static RunPosting Replay => new(PostingState.Replay);

    public static RunPosting Guided => new(PostingState.Guided);

    /// <summary>A practice's card: what it was ("Practice · from 1:05 · 75 %") and that it stays off every board.</summary>
    public static RunPosting Practice(string label) => new(PostingState.Practice, label);

    /// <summary>A sent clear once the server's answer is in (none: it did not answer): which board took it, or why none did.</summary>
    public static RunPosting Answered(Net.CloseAnswer? answer) => answer switch
    {
        null or { Status: 0 } => NotPosted(NoAnswer),
        { Status: 200, Board: "top" } => Posted,
        { Status: 200, Board: "chart" } => new(PostingState.PostedOwnChart),
        { Status: 200 } => new(PostingState.NotRecorded, Unchecked),
        { Status: 422, Reason.Length: > 0 } => new(PostingState.NotRecorded, answer.Reason),
        _ => NotPosted(Refused),
    };

    /// <summary>Whether the server took the clear onto a board.</summary>
    public bool Taken => State is PostingState.Posted or PostingState.PostedOwnChart;

    public string Text => State switch
    {
        PostingState.OwnSong => OwnSongText,
        PostingState.Sending => SendingText,
        PostingState.Posted => PostedText,
        PostingState.PostedOwnChart => PostedOwnChartText,
        PostingState.NotRecorded => NotRecordedPrefix + Reason,
        PostingState.Replay => ReplayText,
        PostingState.Guided => Content.Texts.Get("guided.cardNote"),
        PostingState.Practice => Reason + "\n" + Kobu.Game.Gameplay.Practice.PracticeTexts.CardNote,
        _ => NotPostedPrefix + Reason,
    };
}
