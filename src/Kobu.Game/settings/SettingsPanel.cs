namespace Kobu.Game.Settings;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Ui;

/// <summary>
/// The settings popup, from the menu and from the pause panel: music and effects volumes, the audio
/// offset with its calibration, the keys and pad buttons of left, right and pause, fullscreen, the resume countdown and
/// the picture quality (a press steps Auto, High, Medium, Low; Auto shows the level it draws at), and the
/// button that opens the accessibility options.
/// Every change is stored at once.
/// </summary>
public sealed class SettingsPanel : Behaviour, IEscapeClaim
{
    public const int VolumeStep = 10;
    public const int OffsetStep = 5;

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
    public UiButton? accessibility;
    public UiButton? bindLeft;
    public UiButton? bindRight;
    public UiButton? bindPause;
    public UiButton? padLeft;
    public UiButton? padRight;
    public UiButton? padPause;
    public UiText? keyNote;

    /// <summary>The key note's colour for plain news: the prompt and the key just bound.</summary>
    public Color noteColor = Color.White;

    /// <summary>The key note's colour when a key is refused.</summary>
    public Color refusedNoteColor = Color.White;
    public UiToggle? fullscreen;
    public UiToggle? countdown;
    public UiButton? quality;
    public UiButton? language;
    public UiButton? close;

    /// <summary>Plays the guided first run again, on the song played last.</summary>
    public UiButton? guidedRun;

    // Listed once: the capture looks through every key each frame while it waits.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private static readonly QualityLevel[] QualityOrder = [QualityLevel.Auto, QualityLevel.High, QualityLevel.Medium, QualityLevel.Low];

    private Action? _onChanged;
    private QualityLevel _shownDrawn;
    private long _escapeFrame = -1;

    /// <summary>The action whose key the next key press sets, while the panel waits for one.</summary>
    public KeyAction? Capturing { get; private set; }

    /// <summary>The action whose pad buttons the next pad press adds to or takes from, while the panel waits for one.</summary>
    public KeyAction? CapturingPad { get; private set; }

    public UiButton? PadButtonOf(KeyAction action) => action switch
    {
        KeyAction.Left => padLeft,
        KeyAction.Right => padRight,
        _ => padPause,
    };

    public void StartPadCapture(KeyAction action)
    {
        Capturing = null;
        if (!Input.PadConnected)
        {
            CapturingPad = null;
            Note(PadTexts.NoPad, refused: true);
            return;
        }
        CapturingPad = action;
        UiSystem.Current.HoldFocus();
        Note(PadTexts.PressAButton(action));
    }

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
        CapturingPad = null;
        Capturing = action;
        UiSystem.Current.HoldFocus();
        Note(Texts.Format("settings.pressKey", ("action", PlayerSettings.ActionName(action))));
    }

    protected override void Start()
    {
        musicDown?.AddListener(() => PlayerSettings.MusicVolume -= VolumeStep);
        musicUp?.AddListener(() => PlayerSettings.MusicVolume += VolumeStep);
        effectsDown?.AddListener(() => PlayerSettings.EffectsVolume -= VolumeStep);
        effectsUp?.AddListener(() => PlayerSettings.EffectsVolume += VolumeStep);
        offsetDown?.AddListener(() => PlayerSettings.AudioOffsetMs -= OffsetStep);
        offsetUp?.AddListener(() => PlayerSettings.AudioOffsetMs += OffsetStep);
        calibrate?.AddListener(() => PopUp.Instance?.ShowPopUp<CalibrationPanel>(PopUpName.Calibration, false));
        accessibility?.AddListener(() => PopUp.Instance?.ShowPopUp<AccessibilityPanel>(PopUpName.Accessibility, false));
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            BindButton(action)?.AddListener(() => StartCapture(action));
            PadButtonOf(action)?.AddListener(() => StartPadCapture(action));
        }
        if (fullscreen is not null)
        {
            fullscreen.OnValueChanged += on => PlayerSettings.Fullscreen = on;
        }
        if (countdown is not null)
        {
            countdown.OnValueChanged += on => PlayerSettings.ResumeCountdown = on;
        }
        quality?.AddListener(() => PlayerSettings.Quality = NextQuality(Platform.Window.Quality));
        language?.AddListener(() => LanguageSwitch.Choose(LanguageSwitch.Next(Texts.Language)));
        close?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
        guidedRun?.AddListener(PlayGuidedRun);
    }

    protected override void OnEnable()
    {
        Capturing = null;
        CapturingPad = null;
        keyNote?.Text = "";
        Refresh();
        PlayerSettings.Changed += _onChanged ??= Refresh;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
        {
            PlayerSettings.Changed -= _onChanged;
        }
        // Closed after a language was chosen in a run: its words are the old language's, so it is built anew next time.
        if (_builtIn != Texts.Language && !IsDestroyed)
        {
            PopUp.Instance?.DiscardPopUp(this);
        }
    }

    protected override void Update()
    {
        // Auto may change the level it draws at while the panel is open.
        if (quality is not null && Platform.Window.DrawnQuality != _shownDrawn)
        {
            ShowQuality();
        }
        if (CapturingPad is { } padAction)
        {
            CapturePad(padAction);
            HoldFocusWhileCapturing();
            return;
        }
        if (Capturing is not { } action)
        {
            return;
        }
        CaptureKey(action);
        HoldFocusWhileCapturing();
    }

    // The waiting capture needs the arrows, Enter and the D-pad as they come, not as focus moves.
    private void HoldFocusWhileCapturing()
    {
        if (Capturing is not null || CapturingPad is not null)
        {
            UiSystem.Current.HoldFocus();
        }
    }

    private void CaptureKey(KeyAction action)
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !Input.GetKeyDown(key))
            {
                continue;
            }
            if (key == Key.Escape)
            {
                // Escape ends the capture only; the panel stays open.
                Capturing = null;
                _escapeFrame = World.Time.FrameCount;
                Note(Texts.Format("settings.kept", ("action", PlayerSettings.ActionName(action)), ("key", PlayerSettings.KeyName(PlayerSettings.KeyFor(action)))));
            }
            else if (PlayerSettings.TryBind(action, key, out var refusal))
            {
                Capturing = null;
                Note(Texts.Format("settings.bound", ("action", PlayerSettings.ActionName(action)), ("key", PlayerSettings.KeyName(key))));
            }
            else
            {
                // The capture goes on: the player picks another key.
                Note(Texts.Format("settings.pressAnother", ("refusal", refusal), ("action", PlayerSettings.ActionName(action)), ("key", PlayerSettings.KeyName(PlayerSettings.KeyFor(action)))), refused: true);
            }
            return;
        }
    }

    // The A that started the capture was the focus's press, so the first press seen here is the one to bind.
    private void CapturePad(KeyAction action)
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            CapturingPad = null;
            _escapeFrame = World.Time.FrameCount;
            Note(Texts.Format("settings.kept", ("action", PlayerSettings.ActionName(action)), ("key", PlayerSettings.PadNames(action))));
            return;
        }
        var presses = Input.PadPresses;
        if (presses.Count == 0)
        {
            return;
        }
        var button = presses[0];
        // B binds here; it must not also close the panel in the same frame.
        _escapeFrame = World.Time.FrameCount;
        CapturingPad = null;
        var bound = PlayerSettings.TryTogglePad(action, button, out var note);
        Note(note, refused: !bound);
    }

    public bool TookEscape(long frame) => frame == _escapeFrame;

    private readonly string _builtIn = Texts.Language;

    /// <summary>The game scene starts afresh and sets the guided run up, as a replay of the last song would be (a run under way is left).</summary>
    public void PlayGuidedRun()
    {
        PopUp.Instance?.ClosePopUp(this);
        Gameplay.GuidedRun.Requested = true;
        Gameplay.DataCache.isReplay = 1;
        World.Time.TimeScale = 1f;
        World.Scenes.LoadScene(Navigation.SceneIndex.Game);
    }

    private void Refresh()
    {
        musicValue?.Text = Texts.Format("settings.percent", ("value", PlayerSettings.MusicVolume));
        effectsValue?.Text = Texts.Format("settings.percent", ("value", PlayerSettings.EffectsVolume));
        offsetValue?.Text = FormatOffset(PlayerSettings.AudioOffsetMs);
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (BindButton(action)?.SceneObject.GetComponentInChildren<UiText>() is { } label)
            {
                label.Text = PlayerSettings.KeyName(PlayerSettings.KeyFor(action));
            }
            if (PadButtonOf(action)?.SceneObject.GetComponentInChildren<UiText>() is { } padLabel)
            {
                padLabel.Text = PlayerSettings.PadNames(action);
            }
        }
        fullscreen?.SetIsOnWithoutNotify(PlayerSettings.Fullscreen);
        countdown?.SetIsOnWithoutNotify(PlayerSettings.ResumeCountdown);
        ShowQuality();
        if (language?.SceneObject.GetComponentInChildren<UiText>() is { } languageLabel)
        {
            languageLabel.Text = Texts.Get("language.name");
        }
    }

    /// <summary>The level after this one in the button's round: Auto, High, Medium, Low, then Auto again.</summary>
    public static QualityLevel NextQuality(QualityLevel level) => QualityOrder[(Array.IndexOf(QualityOrder, level) + 1) % QualityOrder.Length];

    /// <summary>How the quality button reads: "High", or "Auto (Medium)" with the level Auto draws at.</summary>
    public static string QualityText(QualityLevel chosen, QualityLevel drawn) =>
        chosen == QualityLevel.Auto ? Texts.Format("settings.quality.auto", ("level", QualityName(drawn))) : QualityName(chosen);

    public static string QualityName(QualityLevel level) => level switch
    {
        QualityLevel.High => Texts.Get("settings.quality.high"),
        QualityLevel.Medium => Texts.Get("settings.quality.medium"),
        QualityLevel.Low => Texts.Get("settings.quality.low"),
        _ => Texts.Get("settings.quality.autoAlone"),
    };

    private void ShowQuality()
    {
        _shownDrawn = Platform.Window.DrawnQuality;
        if (quality?.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = QualityText(Platform.Window.Quality, _shownDrawn);
        }
    }

    private void Note(string text, bool refused = false)
    {
        if (keyNote is not null)
        {
            keyNote.Text = text;
            keyNote.Color = refused ? refusedNoteColor : noteColor;
        }
    }

    /// <summary>"+30 ms", "-15 ms", "0 ms".</summary>
    public static string FormatOffset(int ms) => ms switch
    {
        > 0 => Texts.Format("settings.ms", ("ms", "+" + ms.ToString(CultureInfo.InvariantCulture))),
        < 0 => Texts.Format("settings.ms", ("ms", "-" + (-ms).ToString(CultureInfo.InvariantCulture))),
        _ => Texts.Format("settings.ms", ("ms", 0)),
    };
}
