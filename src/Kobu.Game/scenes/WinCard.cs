namespace Kobu.Game.Scenes;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// The cleared song's card: a result card with a star per life left, the diamonds it earned, and the
/// new-best mark (only a clear records a best).
/// </summary>
internal sealed record WinCard : ResultCard
{
    public WinCard(ResultCard card, List<SceneObject> stars, UiText diamonds, SceneObject badge, SceneObject newBest)
        : base(card)
    {
        Stars = stars;
        Diamonds = diamonds;
        Badge = badge;
        NewBest = newBest;
    }

    /// <summary>The "NEW BEST!" pill, shown when the clear beat this machine's best for the song.</summary>
    public SceneObject NewBest { get; }

    public List<SceneObject> Stars { get; }

    public UiText Diamonds { get; }

    /// <summary>The pill that holds the gem and the diamonds.</summary>
    public SceneObject Badge { get; }
}
