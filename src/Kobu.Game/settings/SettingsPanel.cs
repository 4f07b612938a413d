/*
 * Connects the panel's widgets to PlayerSettings in both directions. Start attaches listeners that
 * write a setting; the setting raises Changed, and Refresh then redraws the values from the store,
 * so the listeners never update the texts themselves. The subscription lasts only while the panel
 * is enabled. Key binding runs apart from this: StartCapture marks an action as waiting, and
 * Update gives it the next key pressed. Widgets may be null, in which case their part is skipped.
 */
namespace Kobu.Game.Settings;

using System.Globalization;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>
/// The settings popup, from the menu and from the pause panel: music and effects volumes, the audio
/// offset with its calibration, the keys of left, right and pause, fullscreen and the resume countdown.
/// Every change is stored at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const int VolumeStep = 10;
    public const int OffsetStep = 5;
    public const string PressAKey = "Press a key for {0}…";

    public UiText? musicValue;
    public UiButton? musicDown;
    public UiButton? musicUp;
    public UiText? effectsValue;
    public UiButton? effectsDown;
    public UiButton? effectsUp;
    public UiText? offsetValue;
    public UiButton? offsetDown;
    public UiButton? offsetUp;
    public UiButton? calibrate;
    public UiButton? bindLeft;
    public UiButton? bindRight;
    public UiButton? bindPause;
    public UiText? keyNote;
    public UiToggle? fullscreen;
    public UiToggle? countdown;
    public UiButton? close;

    // Listed once: the capture looks through every key each frame while it waits.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private Action? _onChanged;

    /// <summary>The action whose key the next key press sets, while the panel waits for one.</summary>
    public KeyAction? Capturing { get; private set; }

    /// <summary>
    /// Pause is the fallback case, so an action added to the enum would share its button until it
    /// gets a case here.
    /// </summary>
    public UiButton? BindButton(KeyAction action) => action switch
    {
        KeyAction.Left => bindLeft,
        KeyAction.Right => bindRight,
        _ => bindPause,
    };

    public void StartCapture(KeyAction action)
    {
        // Pressing another bind button while one is waiting simply moves the capture to the new
        // action.
        Capturing = action;
        keyNote?.Text = string.Format(CultureInfo.InvariantCulture, PressAKey, action);
    }

    protected override void Start()
    {
        // The step needs no range check because the property clamps: from 5, one step down asks
        // for -5 and stores 0. The offset buttons rely on the same at ±250.
        musicDown?.AddListener(() => PlayerSettings.MusicVolume -= VolumeStep);
        musicUp?.AddListener(() => PlayerSettings.MusicVolume += VolumeStep);
        effectsDown?.AddListener(() => PlayerSettings.EffectsVolume -= VolumeStep);
        effectsUp?.AddListener(() => PlayerSettings.EffectsVolume += VolumeStep);
        offsetDown?.AddListener(() => PlayerSettings.AudioOffsetMs -= OffsetStep);
        offsetUp?.AddListener(() => PlayerSettings.AudioOffsetMs += OffsetStep);
        calibrate?.AddListener(() => PopUp.Instance?.ShowPopUp<CalibrationPanel>(PopUpName.Calibration, false));
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            // The loop variable is new in each pass, so each listener keeps its own action.
            BindButton(action)?.AddListener(() => StartCapture(action));
        }
        if (fullscreen is not null)
        {
            fullscreen.OnValueChanged += on => PlayerSettings.Fullscreen = on;
        }
        if (countdown is not null)
        {
            countdown.OnValueChanged += on => PlayerSettings.ResumeCountdown = on;
        }
        close?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
    }

    protected override void OnEnable()
    {
        // A capture left waiting when the panel was closed must not take a key press after it
        // reopens.
        Capturing = null;
        keyNote?.Text = "";
        // Changes made while the panel was disabled were not heard, so the values are read afresh
        // here.
        Refresh();
        PlayerSettings.Changed += _onChanged ??= Refresh;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
        {
            // Removing the same delegate on every disable keeps reopening from stacking up
            // subscriptions to the static event.
            PlayerSettings.Changed -= _onChanged;
        }
    }

    protected override void Update()
    {
        if (Capturing is not { } action)
        {
            return;
        }
        // If several keys go down in the same frame, the first in enum order is taken and the rest
        // are ignored.
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !Input.GetKeyDown(key))
            {
                continue;
            }
            // Cleared before the key is judged, so a refused key ends the capture too and the
            // player must press the bind button again.
            Capturing = null;
            // Escape cancels the capture. It is tested before TryBind because it is a reserved key
            // and would otherwise show a refusal.
            if (key == Key.Escape)
            {
                keyNote?.Text = "";
            }
            else if (PlayerSettings.TryBind(action, key, out var refusal))
            {
                // By now TryBind has raised Changed, so Refresh has already put the new key on the
                // button; only the note is left to write.
                keyNote?.Text = $"{action}: {PlayerSettings.KeyName(key)}";
            }
            else
            {
                keyNote?.Text = refusal;
            }
            return;
        }
    }

    private void Refresh()
    {
        musicValue?.Text = PlayerSettings.MusicVolume.ToString(CultureInfo.InvariantCulture) + " %";
        effectsValue?.Text = PlayerSettings.EffectsVolume.ToString(CultureInfo.InvariantCulture) + " %";
        offsetValue?.Text = FormatOffset(PlayerSettings.AudioOffsetMs);
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (BindButton(action)?.SceneObject.GetComponentInChildren<UiText>() is { } label)
            {
                label.Text = PlayerSettings.KeyName(PlayerSettings.KeyFor(action));
            }
        }
        // Set without notifying, since OnValueChanged would write the setting back, raise Changed
        // and lead into Refresh again.
        fullscreen?.SetIsOnWithoutNotify(PlayerSettings.Fullscreen);
        countdown?.SetIsOnWithoutNotify(PlayerSettings.ResumeCountdown);
    }

    /// <summary>"+30 ms", "-15 ms", "0 ms".</summary>
    public static string FormatOffset(int ms) => ms switch
    {
        > 0 => "+" + ms.ToString(CultureInfo.InvariantCulture) + " ms",
        < 0 => "-" + (-ms).ToString(CultureInfo.InvariantCulture) + " ms",
        _ => "0 ms",
    };
}
