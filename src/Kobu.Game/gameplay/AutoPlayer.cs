namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;
using Kobu.Rules;

/// <summary>
/// Plays a run by itself: at the step at which a note comes within reach of a dash, dashes to its
/// lane. It reads the notes where the run's rules have them, so it plays alike at any frame rate.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Seconds before a note's arrival at which the dash starts.</summary>
    public const float LeadSeconds = 0.05f;

    public MapController? mapController;
    public CharacterController? character;
    public GameController? gameController;

    private int _next;

    protected override void FixedUpdate()
    {
        if (mapController is null || character is null || gameController is not { stateGame: StateGame.Playing, Judge: { } judge })
        {
            return;
        }
        var notes = judge.Layout.Notes;
        var step = (int)Math.Round(gameController.RunClock / RunConstants.StepSeconds);
        var lead = RunConstants.UnitsPerSecond * LeadSeconds;
        while (_next < notes.Count)
        {
            if (judge.OutcomeOf(_next) != NoteOutcome.Pending)
            {
                _next++;
                continue;
            }
            if (judge.DepthAt(_next, step) > lead)
            {
                return;
            }
            character.MoveLeftRight(!notes[_next].Right);
            _next++;
            return;
        }
    }
}
