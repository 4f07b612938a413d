namespace Kobu.Game.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Settings;
using Kobu.Game.Ui;

/// <summary>
/// The tap area: a press on the left half of the play area dashes left, on the right half right;
/// the bound left and right keys (A and D unless the player chose others) and the arrows do the
/// same, and the bound pause key (P) or Escape pauses a run (or the wait at TAP TO START).
/// </summary>
public sealed class PanelControl : Behaviour
{
    public CharacterController? character;
    public UiButton? tapArea;
    public PanelIngame? panelIngame;
    public PanelPause? panelPause;
    public FrameBase? panelStart;

    // Read once and again when a binding changes: the store is not read every frame.
    private Key _left = Key.A;
    private Key _right = Key.D;
    private Key _pause = Key.P;
    private Action? _onSettings;

    public void OnClick()
    {
        var left = Input.PointerPosition.X < Input.ScreenWidth * 0.5f;
        character?.MoveLeftRight(left);
    }

    protected override void Start()
    {
        ReadBindings();
        PlayerSettings.Changed += _onSettings ??= ReadBindings;
    }

    protected override void OnDestroy()
    {
        if (_onSettings is not null)
        {
            PlayerSettings.Changed -= _onSettings;
        }
    }

    private void ReadBindings()
    {
        _left = PlayerSettings.KeyFor(KeyAction.Left);
        _right = PlayerSettings.KeyFor(KeyAction.Right);
        _pause = PlayerSettings.KeyFor(KeyAction.Pause);
    }

    protected override void Update()
    {
        // A dash starts on the press, not the release: a rhythm game cannot wait for the finger to lift.
        if (tapArea is not null && ReferenceEquals(UiSystem.Current.JustPressed, tapArea))
        {
            OnClick();
        }
        // A field takes the keys it types; an open popup (the settings waiting for a key) takes the rest.
        if (UiSystem.Current.WantsKeyboard || PopUp.Instance?.TopmostClosable() is not null)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(_left))
        {
            character?.MoveLeftRight(true);
        }
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(_right))
        {
            character?.MoveLeftRight(false);
        }
        // TAP TO START (or the pause panel opened over it) pauses and continues as a run does.
        var pausable = GameController.Instance is { stateGame: StateGame.Playing }
            || (panelStart is not null && panelStart.SceneObject.ActiveSelf)
            || panelPause is { BeforeStart: true };
        var escape = Input.GetKeyDown(Key.Escape);
        // Escape leaves the guided run for the real one (the pause key still pauses it).
        if (escape && GameController.Instance is { IsGuided: true } guided)
        {
            guided.SkipGuidedRun();
            return;
        }
        if (pausable && (escape || Input.GetKeyDown(_pause)))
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
