namespace Kobu.Game.Gameplay.Practice;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>
/// The practice set-up, opened from a song's row or the pause panel: the moment to start from (a bar
/// to drag, or the arrow keys a second at a time), "where you lost", a loop's second mark, and the
/// speed in 5 % steps (remembered). START sets the practice run up in a fresh game scene.
/// </summary>
public sealed class PracticePanel : Behaviour
{
    public const string SpeedKey = "practice.speed_pct";
    public const int SpeedStepPct = 5;

    /// <summary>A loop's second mark starts this far after the moment picked.</summary>
    public const double DefaultLoopSeconds = 8;

    public UiText? txtSong;
    public UiText? txtFrom;
    public UiButton? barFrom;
    public UiImage? fillFrom;
    public UiButton? btnLoop;
    public UiText? txtLoop;
    public UiButton? barLoop;
    public UiImage? fillLoop;
    public SceneObject? loopGroup;
    public UiText? txtSpeed;
    public UiButton? btnSlower;
    public UiButton? btnFaster;
    public UiButton? btnFromLoss;
    public UiButton? btnStart;
    public UiButton? btnCancel;

    private UiButton? _dragging;
    private double _length = 1;
    private double? _lostAt;

    public int SongId { get; private set; }

    public double FromSeconds { get; private set; }

    public double LoopToSeconds { get; private set; }

    public bool Loop { get; private set; }

    public int SpeedPct { get; private set; } = 100;

    /// <summary>The practice START would set up.</summary>
    public PracticePlan Plan => new(SongId, FromSeconds, SpeedPct / 100.0, Loop ? LoopToSeconds : null);

    /// <summary>Shows the set-up for a song, from a moment of it (the pause panel passes where the run stands).</summary>
    public void Open(int songId, double fromSeconds = 0)
    {
        var catalogue = SongData.Instance;
        if (songId < 0 || songId >= catalogue.songInfos.Count)
        {
            return;
        }
        var song = catalogue.songInfos[songId];
        SongId = songId;
        // The bar spans the song.
        _length = Math.Max(PracticePlan.MinLoopSeconds * 2, song.LengthSeconds);
        _lostAt = PracticeSession.LostAt(song);
        SpeedPct = Math.Clamp(Platform.Settings.GetInt(SpeedKey, 100) / SpeedStepPct * SpeedStepPct, 50, 150);
        Loop = false;
        SetFrom(fromSeconds);
        txtSong?.Text = song.songName;
        Show();
    }

    public void SetFrom(double seconds)
    {
        FromSeconds = Math.Round(Math.Clamp(seconds, 0, _length - PracticePlan.MinLoopSeconds), 1);
        // The second mark follows the first until the player sets a loop, and never lies before it.
        if (!Loop || LoopToSeconds < FromSeconds + PracticePlan.MinLoopSeconds)
        {
            LoopToSeconds = Math.Round(Math.Min(_length, FromSeconds + (Loop ? PracticePlan.MinLoopSeconds : DefaultLoopSeconds)), 1);
        }
        Show();
    }

    public void SetLoopTo(double seconds)
    {
        LoopToSeconds = Math.Round(Math.Clamp(seconds, FromSeconds + PracticePlan.MinLoopSeconds, _length), 1);
        Show();
    }

    public void ToggleLoop()
    {
        Loop = !Loop;
        Show();
    }

    public void ChangeSpeed(int steps)
    {
        SpeedPct = Math.Clamp(SpeedPct + steps * SpeedStepPct, 50, 150);
        Platform.Settings.SetInt(SpeedKey, SpeedPct);
        Show();
    }

    /// <summary>Starts again from where the last run of this song was lost.</summary>
    public void FromLoss()
    {
        if (_lostAt is { } lost)
        {
            SetFrom(lost);
        }
    }

    /// <summary>The practice run is set up in a fresh game scene, as every run is.</summary>
    public void Begin()
    {
        PracticeSession.Pending = Plan;
        DataCache.isReplay = 1;
        Time.TimeScale = 1f;
        PopUp.Instance?.ClosePopUp(this);
        World.Scenes.LoadScene(SceneIndex.Game);
    }

    public void Close() => PopUp.Instance?.ClosePopUp(this);

    protected override void Start()
    {
        btnLoop?.AddListener(ToggleLoop);
        btnSlower?.AddListener(() => ChangeSpeed(-1));
        btnFaster?.AddListener(() => ChangeSpeed(1));
        btnFromLoss?.AddListener(FromLoss);
        btnStart?.AddListener(Begin);
        btnCancel?.AddListener(Close);
    }

    protected override void Update()
    {
        // A bar follows the pointer from the press on it until the release.
        if (Input.PointerPressed)
        {
            _dragging = Under(barFrom) ? barFrom : Loop && Under(barLoop) ? barLoop : null;
        }
        if (_dragging is not null && (Input.PointerHeld || Input.PointerPressed))
        {
            var rect = _dragging.RectTransform.ScreenRect;
            var seconds = Math.Clamp((Input.PointerPosition.X - rect.X) / Math.Max(1f, rect.Width), 0f, 1f) * _length;
            if (ReferenceEquals(_dragging, barFrom))
            {
                SetFrom(seconds);
            }
            else
            {
                SetLoopTo(seconds);
            }
        }
        if (!Input.PointerHeld)
        {
            _dragging = null;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right))
        {
            SetFrom(FromSeconds + (Input.GetKeyDown(Key.Left) ? -1 : 1));
        }
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down))
        {
            ChangeSpeed(Input.GetKeyDown(Key.Up) ? 1 : -1);
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Begin();
        }
    }

    private static bool Under(UiButton? bar) => bar is { IsInteractive: true } && bar.RectTransform.ScreenRect.Contains(Input.PointerPosition);

    private void Show()
    {
        txtFrom?.Text = PracticeTexts.From(FromSeconds);
        fillFrom?.FillAmount = (float)(FromSeconds / _length);
        txtSpeed?.Text = PracticePlan.Percent(SpeedPct / 100.0);
        btnSlower?.Interactable = SpeedPct > 50;
        btnFaster?.Interactable = SpeedPct < 150;
        btnLoop?.GetComponentInChildren<UiText>()?.Text = PracticeTexts.LoopToggle(Loop);
        loopGroup?.SetActive(Loop);
        txtLoop?.Text = PracticeTexts.LoopTo(LoopToSeconds);
        fillLoop?.FillAmount = (float)(LoopToSeconds / _length);
        if (btnFromLoss is not null)
        {
            btnFromLoss.Interactable = _lostAt is not null;
            btnFromLoss.GetComponentInChildren<UiText>()?.Text = _lostAt is { } lost ? PracticeTexts.FromLossAt(lost) : PracticeTexts.NoLoss;
        }
    }
}
