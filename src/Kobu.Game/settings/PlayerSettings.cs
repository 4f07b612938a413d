namespace Kobu.Game.Settings;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;

/// <summary>
/// The player's settings, kept in the settings store: volumes, the audio offset, key and pad bindings,
/// fullscreen and the window's size, the resume countdown, and each song's best score on this machine.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "settings.music_volume";
    public const string EffectsVolumeKey = "settings.effects_volume";
    public const string AudioOffsetKey = "settings.audio_offset_ms";
    public const string VisualOffsetKey = "settings.visual_offset_ms";
    public const string FullscreenKey = "settings.fullscreen";
    public const string WindowWidthKey = "settings.window_width";
    public const string WindowHeightKey = "settings.window_height";
    public const string ResumeCountdownKey = "settings.resume_countdown";
    public const string QualityKey = "settings.quality";
    public const string LanguageKey = "settings.language";
    public const string BestScorePrefix = "best_score.";
    public const string DifficultyPrefix = "settings.difficulty.";

    public const int MaxOffsetMs = 250;

    /// <summary>Keys that always do their job beside the bound ones (arrows, Escape) or belong elsewhere; none can be bound.</summary>
    public static readonly IReadOnlyList<Key> Reserved = [Key.Left, Key.Right, Key.Escape, Key.Space, Key.Enter, Key.Tab, Key.F11];

    /// <summary>Raised after any setting changed, so what shows or sounds it follows at once.</summary>
    public static event Action? Changed;

    /// <summary>Music volume, 0 to 100 %.</summary>
    public static int MusicVolume
    {
        get => Math.Clamp(Platform.Settings.GetInt(MusicVolumeKey, 100), 0, 100);
        set => Set(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Effects volume (the collect chime, the calibration click), 0 to 100 %.</summary>
    public static int EffectsVolume
    {
        get => Math.Clamp(Platform.Settings.GetInt(EffectsVolumeKey, 100), 0, 100);
        set => Set(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>How much later than the music's own time the notes arrive, in milliseconds (−250 to +250).</summary>
    public static int AudioOffsetMs
    {
        get => Math.Clamp(Platform.Settings.GetInt(AudioOffsetKey, 0), -MaxOffsetMs, MaxOffsetMs);
        set => Set(AudioOffsetKey, Math.Clamp(value, -MaxOffsetMs, MaxOffsetMs));
    }

    /// <summary>How late the screen shows what is drawn, in milliseconds (−250 to +250): the track is drawn that much ahead; judging is not moved.</summary>
    public static int VisualOffsetMs
    {
        get => Math.Clamp(Platform.Settings.GetInt(VisualOffsetKey, 0), -MaxOffsetMs, MaxOffsetMs);
        set => Set(VisualOffsetKey, Math.Clamp(value, -MaxOffsetMs, MaxOffsetMs));
    }

    public static bool Fullscreen
    {
        get => Platform.Settings.GetInt(FullscreenKey, 0) != 0;
        set
        {
            Platform.Window.SetFullscreen(value);
            Set(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>The picture quality the window draws at (Auto: it picks as the frame time allows); stored by name.</summary>
    public static QualityLevel Quality
    {
        get
        {
            // Names only: a number would parse as a level too.
            var stored = Platform.Settings.GetString(QualityKey, "");
            return stored.Length > 0 && char.IsLetter(stored[0]) && Enum.TryParse<QualityLevel>(stored, ignoreCase: true, out var level) ? level : QualityLevel.Auto;
        }
        set
        {
            Platform.Window.SetQuality(value);
            Platform.Settings.SetString(QualityKey, value.ToString().ToLowerInvariant());
            Changed?.Invoke();
        }
    }

    /// <summary>The language chosen in Settings ("de"); empty follows the system's.</summary>
    public static string Language
    {
        get => Platform.Settings.GetString(LanguageKey, "");
        set
        {
            Platform.Settings.SetString(LanguageKey, value);
            Changed?.Invoke();
        }
    }

    /// <summary>Whether a resume waits three beats with a 3-2-1 before play goes on (off: at once).</summary>
    public static bool ResumeCountdown
    {
        get => Platform.Settings.GetInt(ResumeCountdownKey, 0) != 0;
        set => Set(ResumeCountdownKey, value ? 1 : 0);
    }

    public static Key DefaultKey(KeyAction action) => action switch
    {
        KeyAction.Left => Key.A,
        KeyAction.Right => Key.D,
        _ => Key.P,
    };

    public static Key KeyFor(KeyAction action)
    {
        var stored = Platform.Settings.GetString(BindingKey(action), "");
        return Enum.TryParse<Key>(stored, out var key) && key != Key.None && !Reserved.Contains(key) ? key : DefaultKey(action);
    }

    /// <summary>The action a key is bound to, if any.</summary>
    public static KeyAction? ActionOf(Key key)
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (KeyFor(action) == key)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>Binds a key to an action; refused (false) when another action has it or it is reserved.</summary>
    public static bool TryBind(KeyAction action, Key key, out string refusal)
    {
        refusal = "";
        if (key == Key.None || Reserved.Contains(key))
        {
            refusal = Texts.Format("settings.keyReserved", ("key", KeyName(key)));
            return false;
        }
        if (ActionOf(key) is { } other && other != action)
        {
            refusal = Texts.Format("settings.keyTaken", ("key", KeyName(key)), ("action", ActionName(other)));
            return false;
        }
        Platform.Settings.SetString(BindingKey(action), key.ToString());
        Changed?.Invoke();
        return true;
    }

    /// <summary>An action as the panel names it ("Left").</summary>
    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.Left => Texts.Get("settings.action.left"),
        KeyAction.Right => Texts.Get("settings.action.right"),
        _ => Texts.Get("settings.action.pause"),
    };

    /// <summary>How a key reads on the panel: "A", "7", "F5".</summary>
    public static string KeyName(Key key) => key is >= Key.Digit0 and <= Key.Digit9
        ? ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture)
        : key.ToString();

    /// <summary>The pad buttons an action has out of the box: shoulders, triggers, the D-pad and X / B dash; Start pauses.</summary>
    public static IReadOnlyList<PadButton> DefaultPadButtons(KeyAction action) => action switch
    {
        KeyAction.Left => [PadButton.LeftShoulder, PadButton.LeftTrigger, PadButton.DPadLeft, PadButton.X],
        KeyAction.Right => [PadButton.RightShoulder, PadButton.RightTrigger, PadButton.DPadRight, PadButton.B],
        _ => [PadButton.Start],
    };

    /// <summary>The pad buttons bound to an action, stored by name; the defaults until the player changes them.</summary>
    public static IReadOnlyList<PadButton> PadButtonsFor(KeyAction action)
    {
        var stored = Platform.Settings.GetString(PadBindingKey(action), "");
        if (stored.Length == 0)
        {
            return DefaultPadButtons(action);
        }
        var buttons = new List<PadButton>();
        foreach (var name in stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (char.IsLetter(name[0]) && Enum.TryParse<PadButton>(name, out var b) && b != PadButton.None && !buttons.Contains(b))
            {
                buttons.Add(b);
            }
        }
        return buttons.Count > 0 ? buttons : DefaultPadButtons(action);
    }

    /// <summary>The action a pad button is bound to, if any.</summary>
    public static KeyAction? ActionOf(PadButton button)
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (PadButtonsFor(action).Contains(button))
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds a pad button to an action, or takes it off when the action has it already. Refused (false)
    /// when another action has it, so a button never dashes and pauses at once, or when it is the
    /// action's last one.
    /// </summary>
    public static bool TryTogglePad(KeyAction action, PadButton button, out string note)
    {
        var buttons = new List<PadButton>(PadButtonsFor(action));
        if (button == PadButton.None)
        {
            note = "";
            return false;
        }
        if (ActionOf(button) is { } other && other != action)
        {
            note = PadTexts.Taken(button, other);
            return false;
        }
        if (buttons.Remove(button))
        {
            if (buttons.Count == 0)
            {
                note = PadTexts.NeedsOne(action);
                return false;
            }
            note = PadTexts.Removed(action, button);
        }
        else
        {
            buttons.Add(button);
            note = PadTexts.Added(action, button);
        }
        Platform.Settings.SetString(PadBindingKey(action), string.Join(",", buttons));
        Changed?.Invoke();
        return true;
    }

    /// <summary>How an action's pad buttons read on the panel: "LB LT D-Left X".</summary>
    public static string PadNames(KeyAction action) => string.Join(" ", PadButtonsFor(action).Select(PadTexts.Name));

    /// <summary>The window's remembered size, or none before the first launch that stored it.</summary>
    public static (int Width, int Height)? WindowSize
    {
        get
        {
            var width = Platform.Settings.GetInt(WindowWidthKey, 0);
            var height = Platform.Settings.GetInt(WindowHeightKey, 0);
            return width >= 200 && height >= 200 ? (width, height) : null;
        }
        set
        {
            if (value is { } size && size != WindowSize)
            {
                Platform.Settings.SetInt(WindowWidthKey, size.Width);
                Platform.Settings.SetInt(WindowHeightKey, size.Height);
            }
        }
    }

    /// <summary>The best score of a song's chart on this machine (0 before the first clear).</summary>
    public static int BestScore(SongInfo song, Difficulty level = Difficulty.Normal) => Platform.Settings.GetInt(BestKey(song, level), 0);

    /// <summary>Records a run's score on a chart; true when it beats that chart's stored best (and so becomes it).</summary>
    public static bool RecordScore(SongInfo song, int score, Difficulty level = Difficulty.Normal)
    {
        if (score <= 0 || score <= BestScore(song, level))
        {
            return false;
        }
        Platform.Settings.SetInt(BestKey(song, level), score);
        return true;
    }

    /// <summary>The level the player last chose for a song; Normal until they choose.</summary>
    public static Difficulty DifficultyOf(SongInfo song)
    {
        var stored = Platform.Settings.GetString(DifficultyPrefix + SongKey(song), "");
        return stored.Length > 0 && char.IsLetter(stored[0]) && Enum.TryParse<Difficulty>(stored, ignoreCase: true, out var level) ? level : Difficulty.Normal;
    }

    public static void SetDifficulty(SongInfo song, Difficulty level)
    {
        Platform.Settings.SetString(DifficultyPrefix + SongKey(song), level.ToString().ToLowerInvariant());
        Changed?.Invoke();
    }

    // Normal keeps the key bests had before there were levels, so they carry over.
    private static string BestKey(SongInfo song, Difficulty level) => BestScorePrefix + SongKey(song)
        + (level == Difficulty.Normal ? "" : "." + level.ToString().ToLowerInvariant());

    // A player's own song is numbered by its place in the list, which a removal shifts; its key is its own.
    private static string SongKey(SongInfo song) => song.local is { } local
        ? "local." + local.Key
        : song.id.ToString(CultureInfo.InvariantCulture);

    // Constant names: a run's and the calibration's frame hooks read bindings, and must not build strings to do it.
    private static string BindingKey(KeyAction action) => action switch
    {
        KeyAction.Left => "settings.key_left",
        KeyAction.Right => "settings.key_right",
        _ => "settings.key_pause",
    };

    private static string PadBindingKey(KeyAction action) => action switch
    {
        KeyAction.Left => "settings.pad_left",
        KeyAction.Right => "settings.pad_right",
        _ => "settings.pad_pause",
    };

    /// <summary>Tells the listeners of <see cref="Changed"/> that a setting kept elsewhere (the accessibility options) changed.</summary>
    internal static void RaiseChanged() => Changed?.Invoke();

    private static void Set(string key, int value)
    {
        Platform.Settings.SetInt(key, value);
        Changed?.Invoke();
    }
}
