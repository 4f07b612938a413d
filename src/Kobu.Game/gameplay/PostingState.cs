namespace Kobu.Game.Gameplay;

/// <summary>Where a run's result stands with the scoreboard.</summary>
public enum PostingState
{
    /// <summary>A song of the player's own: its runs are never sent.</summary>
    OwnSong,

    /// <summary>Sent; the server has not answered yet.</summary>
    Sending,

    Posted,

    /// <summary>Not on the scoreboard; the reason says why.</summary>
    NotPosted,
}
