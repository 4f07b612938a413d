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

    /// <summary>A sent clear once the server's answer (its status, 0 for none) is in.</summary>
    public static RunPosting Answered(long status) => status switch
    {
        200 => Posted,
        0 => NotPosted(NoAnswer),
        _ => NotPosted(Refused),
    };

    public string Text => State switch
    {
        PostingState.OwnSong => OwnSongText,
        PostingState.Sending => SendingText,
        PostingState.Posted => PostedText,
        _ => NotPostedPrefix + Reason,
    };
}
