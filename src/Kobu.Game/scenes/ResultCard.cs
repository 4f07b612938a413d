namespace Kobu.Game.Scenes;

using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>
/// What every result card shows: the song played, its author, the run's figures (notes, misses,
/// best combo), the dashes' timing, what became of the result on the scoreboard, and a way to play
/// again or go back to the menu.
/// </summary>
internal record ResultCard(FrameBase Panel, UiText Title, UiText Author, UiButton Replay, UiButton Home, UiText Stats, UiText Timing, UiText Note)
{
    /// <summary>Shows the run again from its replay.</summary>
    public UiButton? Watch { get; init; }

    /// <summary>The dashes by how near their notes they came, and how many were early and late.</summary>
    public UiText? Breakdown { get; init; }

    /// <summary>The offer to move the audio offset by what the dashes leaned.</summary>
    public Gameplay.OffsetOffer? Offer { get; init; }
}
