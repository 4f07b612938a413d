namespace Kobu.Game.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Settings;
using Kobu.Game.Ui;

/// <summary>
/// The tap area: a press on the left half of the play area dashes left, on the right half right;
/// the bound left and right keys (A and D unless the player chose others) and the arrows do the
/// same, and the bound pause key (P) or Escape pauses a run (or the wait at TAP TO START). On a pad
/// the bound buttons (shoulders, triggers, D-pad left and right, X and B) dash and Start pauses;
/// a pad plugged in or pulled out during a run pauses it.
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
    private PadButton[] _padLeft = [];
    private PadButton[] _padRight = [];
    private PadButton[] _padPause = [];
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
        _padLeft = [.. PlayerSettings.PadButtonsFor(KeyAction.Left)];
        _padRight = [.. PlayerSettings.PadButtonsFor(KeyAction.Right)];
        _padPause = [.. PlayerSettings.PadButtonsFor(KeyAction.Pause)];
    }

    private static bool AnyDown(PadButton[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (Input.GetButtonDown(buttons[i]))
            {
                return true;
            }
        }
        return false;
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
        var playing = GameController.Instance is { stateGame: StateGame.Playing };
        // The second between TAP TO START and the first note pauses by key as it does by the pause button.
        var starting = GameController.Instance is { Starting: true };
        var paused = panelPause is { SceneObject.ActiveSelf: true } || panelPause is { CountingDown: true };
        if (playing && !paused && Input.PadConnectionChanged && World.Time.TimeScale > 0f)
        {
            // The pad the player holds went away (or another arrived): stop before notes go by unplayed.
            Pause();
            return;
        }
        // Paused, the lanes are still: the pad's D-pad moves the panel's focus instead.
        if (!paused)
        {
            if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(_left) || AnyDown(_padLeft))
            {
                character?.MoveLeftRight(true);
            }
            if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(_right) || AnyDown(_padRight))
            {
                character?.MoveLeftRight(false);
            }
        }
        // TAP TO START (or the pause panel opened over it) pauses and continues as a run does.
        var pausable = playing || starting
            || (panelStart is not null && panelStart.SceneObject.ActiveSelf)
            || panelPause is { BeforeStart: true };
        var escape = Input.GetKeyDown(Key.Escape);
        // Escape leaves the guided run for the real one (the pause key still pauses it).
        if (escape && GameController.Instance is { IsGuided: true } guided)
        {
            guided.SkipGuidedRun();
            return;
        }
        // The pad's B is a lane in a run; on the pause panel it goes back, which is to play on.
        var back = paused && Input.GetButtonDown(PadButton.B);
        if (pausable && (escape || back || Input.GetKeyDown(_pause) || AnyDown(_padPause)))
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
