namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;

/// <summary>The miss detector behind the runner: every note that reaches it costs a life. The run's rules say which note did.</summary>
public sealed class CheckLoss : Behaviour
{
    public GameController? gameController;
    public CharacterController? character;

    /// <summary>Raised after a miss is counted; autoplay and tests listen.</summary>
    public event Action<SceneObject>? Missed;

    /// <summary>A note got past the runner: one life less, and the run is won or lost if this decides it.</summary>
    public void Miss(SceneObject note)
    {
        if (character is null)
        {
            return;
        }
        if (gameController is { IsGuided: true })
        {
            // The guided run cannot be lost: a miss is shown, and no life goes.
            character.ShowLabel(character.anim_Miss);
        }
        else
        {
            character.UpdateNumLife();
        }
        character.record.Miss();
        UICOntroller.Instance?.SetCombo(0);
        UICOntroller.Instance?.pnIngame?.SetLive(character.numLife);
        Missed?.Invoke(note);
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
