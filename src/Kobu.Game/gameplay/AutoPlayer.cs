namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;

/// <summary>
/// Plays a run by itself: dashes to each note's lane just before the note reaches the runner,
/// early enough for the dash to meet it.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Seconds before a note's beat at which the dash starts.</summary>
    public const float LeadSeconds = 0.05f;

    public MapController? mapController;
    public CharacterController? character;
    public GameController? gameController;

    private int _next;

    protected override void FixedUpdate()
    {
        if (mapController is null || character is null || gameController is not { stateGame: StateGame.Playing })
        {
            return;
        }
        var notes = mapController.notes;
        // The body moves once a frame while notes move every step: when frames run long, dash
        // earlier by about a frame so the dash is still out when the note arrives.
        var frameLag = Math.Clamp(World.Time.UnscaledDeltaTime - World.Time.FixedDeltaTime, 0f, 0.12f);
        var lead = GameTuning.UnitsPerSecond * (LeadSeconds + frameLag);
        while (_next < notes.Count)
        {
            var note = notes[_next];
            if (note.IsDestroyed)
            {
                _next++;
                continue;
            }
            var position = note.Transform.Position;
            if (position.Z > lead)
            {
                return;
            }
            character.MoveLeftRight(position.X < 0f);
            _next++;
            return;
        }
    }
}
