namespace Kobu.Game.Gameplay;

/// <summary>Where a run's result stands with the scoreboard.</summary>
public enum PostingState
{
    /// <summary>A song of the player's own: its runs are never sent.</summary>
    OwnSong,

    /// <summary>Sent; the server has not answered yet.</summary>
    Sending,

    Posted,

    /// <summary>Judged and kept on the board of a chart the player recorded, not the shipped song's.</summary>
    PostedOwnChart,

    /// <summary>Not on the scoreboard; the reason says why.</summary>
    NotPosted,

    /// <summary>The server did not take the result as played; the reason is the server's.</summary>
    NotRecorded,

    /// <summary>A replay shown again: never sent.</summary>
    Replay,

    /// <summary>A newcomer's guided run: never sent.</summary>
    Guided,

    /// <summary>A practice run: never sent, no score kept; the reason is what the practice was.</summary>
    Practice,
}
