namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;

/// <summary>The miss detector behind the runner: every note that reaches it costs a life.</summary>
public sealed class CheckLoss : Behaviour
{
    public GameController? gameController;
    public CharacterController? character;

    /// <summary>Raised after a miss is counted; autoplay and tests listen.</summary>
    public event Action<SceneObject>? Missed;

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.SceneObject.Layer != NotesRuby.Layer || character is null)
        {
            return;
        }
        character.UpdateNumLife();
        character.record.Miss();
        UICOntroller.Instance?.SetCombo(0);
        UICOntroller.Instance?.pnIngame?.SetLive(character.numLife);
        Missed?.Invoke(other.SceneObject);
        if (character.numLife > 0)
        {
            gameController?.CheckWin(character.totalNum);
        }
        else
        {
            gameController?.Loss();
            UICOntroller.Instance?.pnLoss?.Show();
        }
    }
}
