namespace Kobu.Game.Gameplay.Track;

using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;

/// <summary>One collectible note; its animation's enabled flag also marks that it has been shown.</summary>
public sealed class NotesRuby : Behaviour
{
    public const int Layer = 7;

    public int point;
    public Animator? anim;
}
