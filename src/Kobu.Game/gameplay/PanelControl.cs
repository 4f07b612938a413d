namespace Kobu.Game.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>
/// The tap area: a press on the left half of the play area dashes left, on the right half right;
/// Left/A and Right/D do the same, and Escape or P pauses a run.
/// </summary>
public sealed class PanelControl : Behaviour
{
    public CharacterController? character;
    public UiButton? tapArea;
    public PanelIngame? panelIngame;
    public PanelPause? panelPause;

    public void OnClick()
    {
        var left = Input.PointerPosition.X < Input.ScreenWidth * 0.5f;
        character?.MoveLeftRight(left);
    }

    protected override void Update()
    {
        // A dash starts on the press, not the release: a rhythm game cannot wait for the finger to lift.
        if (Input.PointerPressed && tapArea is not null && ReferenceEquals(UiSystem.Current.Pressed, tapArea))
        {
            OnClick();
        }
        if (UiSystem.Current.WantsKeyboard)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A))
        {
            character?.MoveLeftRight(true);
        }
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D))
        {
            character?.MoveLeftRight(false);
        }
        var playing = GameController.Instance is { stateGame: StateGame.Playing };
        // While a popup is open (a notice shown during the run) Escape is the popup's, not a pause.
        var escape = Input.GetKeyDown(Key.Escape) && PopUp.Instance?.TopmostClosable() is null;
        if (playing && (escape || Input.GetKeyDown(Key.P)))
        {
            if (World.Time.TimeScale > 0f)
            {
                Pause();
            }
            else
            {
                panelPause?.OnButtonContinue();
            }
        }
    }

    /// <summary>The pause button's binding: pause, then show the pause panel.</summary>
    public void Pause()
    {
        panelIngame?.OnButtonPause();
        panelPause?.Show();
    }
}
