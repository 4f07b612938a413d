namespace Kobu.Game.Gameplay.Record;

using System.Globalization;
using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>
/// The recording scene's controls: loads the song's music, starts it on Enter, shows the time and the taps,
/// saves the recording (Ctrl+S or the button) as the song's chart, brings the song's own chart back, and
/// leaves on Escape (asking once when taps are unsaved).
/// </summary>
public sealed class RecordController : Behaviour
{
    public static string UnsavedWarning => Texts.Get("record.unsaved");

    public CreatMap? creatMap;
    public RecordMarker? marker;
    public Songs.DownloadSong? downloadSong;
    public SongData? songData;
    public int id;
    public string dataDir = "";
    public UiText? txtTitle;
    public UiText? txtTime;
    public UiText? txtTaps;
    public UiText? txtStatus;
    public UiImage? imgFlash;

    private readonly FlashLimit _flashLimit = new();
    public UiButton? btnStart;
    public UiButton? btnSave;
    public UiButton? btnReset;
    public SceneObject? tapGem;
    public SceneObject? chartGuide;
    public Action? leave;

    private int _shownSecond = -1;
    private bool _unsaved;
    private bool _warned;
    private bool _savedOnce;
    private int _lane;

    public string Status => txtStatus?.Text ?? "";

    public SongInfo? Song => songData is { } d && id >= 0 && id < d.songInfos.Count ? d.songInfos[id] : null;

    public void StartRecording()
    {
        // The clip is there only once the music has settled well.
        if (marker is null || marker.Running || downloadSong?._audio is not { } clip)
        {
            return;
        }
        btnStart?.SceneObject.SetActive(false);
        ShowChartGuides();
        marker.Begin(clip);
        SetStatus(Texts.Get("record.recording"));
    }

    /// <summary>Gives the recording to the song and writes it to the data folder.</summary>
    public void Save()
    {
        if (creatMap is null || Song is not { } song)
        {
            return;
        }
        if (creatMap.listPos.Count == 0)
        {
            SetStatus(Texts.Get("record.nothingToSave"));
            return;
        }
        creatMap.AddMap();
        try
        {
            var path = LocalSongLibrary.SaveChart(dataDir, id, song, creatMap.listPos);
            _unsaved = false;
            _warned = false;
            _savedOnce = true;
            SetStatus(Texts.Format("record.saved", ("notes", creatMap.listPos.Count), ("path", path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The chart could not be saved: {ex.Message}");
            SetStatus(Texts.Format("record.saveFailed", ("reason", ex.Message)));
        }
    }

    /// <summary>Deletes the saved chart, so the song plays with its own again.</summary>
    public void ResetChart()
    {
        if (Song is not { } song)
        {
            return;
        }
        try
        {
            var had = LocalSongLibrary.DeleteChart(dataDir, id, song);
            song.listPosSpawnNote = PlayerCatalogue.OwnChart(id, song);
            SetStatus(had
                ? Texts.Format("record.ownChartBack", ("notes", song.listPosSpawnNote.Count))
                : Texts.Get("record.noneSaved"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetStatus(Texts.Format("record.deleteFailed", ("reason", ex.Message)));
        }
    }

    public void Leave()
    {
        if (_unsaved && !_warned)
        {
            _warned = true;
            SetStatus(UnsavedWarning);
            return;
        }
        leave?.Invoke();
    }

    protected override void Start()
    {
        if (Song is not { } song)
        {
            SetStatus(Texts.Format("record.noSong", ("song", id)));
            return;
        }
        if (txtTitle is not null)
        {
            txtTitle.Text = song.author.Length > 0 ? Texts.Format("record.titleAuthor", ("title", song.songName), ("author", song.author)) : song.songName;
        }
        btnStart?.AddListener(StartRecording);
        btnSave?.AddListener(Save);
        btnReset?.AddListener(ResetChart);
        if (creatMap is not null)
        {
            creatMap.PositionAdded += OnTap;
        }
        if (marker is not null)
        {
            marker.Ended += () => SetStatus(_unsaved ? Texts.Get("record.endedUnsaved") : Texts.Get("record.ended"));
        }
        if (downloadSong is not null)
        {
            downloadSong.MusicSettled += OnMusicSettled;
            downloadSong.DownLoad(id);
        }
        SetStatus(Texts.Get("run.gettingReady"));
        ShowTime();
    }

    protected override void Update()
    {
        // Held as S went down, also when let go within the same frame: a quick Ctrl+S saves.
        if (Input.GetKeyDown(Key.S, KeyModifiers.Control))
        {
            Save();
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            StartRecording();
        }
        // A notice on screen takes Escape for itself.
        if (UiSystem.Current.BackPressed && PopUp.Instance?.TopmostClosable() is null)
        {
            Leave();
        }
        ShowTime();
    }

    private void OnMusicSettled()
    {
        if (downloadSong?._audio is null)
        {
            SetStatus(Texts.Format("record.musicFailed", ("reason", downloadSong?.AudioError ?? Texts.Get("record.unknownError"))));
            return;
        }
        if (btnStart is not null)
        {
            btnStart.Interactable = true;
        }
        SetStatus(Texts.Get("record.intro"));
        _shownSecond = -1;
        ShowTime();
    }

    private void OnTap(float depth)
    {
        if (marker is not { Running: true })
        {
            // Presses before the music or after its end carry no beat: they stay out of the chart.
            creatMap!.listPos.RemoveAt(creatMap.listPos.Count - 1);
            return;
        }
        if (!_unsaved && _savedOnce)
        {
            SetStatus(Texts.Get("record.newTaps"));
        }
        _unsaved = true;
        _warned = false;
        if (txtTaps is not null)
        {
            txtTaps.Text = TapsText(creatMap!.listPos.Count);
        }
        // Quick tapping must not strobe the screen: no flash with reduced motion, at most three a second.
        if (imgFlash is { } flash && !World.ReducedMotion && _flashLimit.TryFlash(World.Time.UnscaledTime))
        {
            Tweens.Kill(flash);
            flash.Color = flash.Color.WithAlpha(0.45f);
            Tweens.To(() => flash.Color.A, a => flash.Color = flash.Color.WithAlpha(a), 0f, 0.25f, flash).SetEase(Ease.Linear);
        }
        if (tapGem is not null && creatMap?.car is { } car)
        {
            // The gem stands where the note will be in a run (0.5 - p on the moving track) and slides past with it.
            _lane ^= 1;
            var gem = World.Instantiate(tapGem, car.Transform);
            gem.SetActive(true);
            gem.Transform.LocalPosition = new Vector3(_lane == 0 ? -GameTuning.LaneX : GameTuning.LaneX, 0f, 0.5f - depth);
            Tweens.DelayedCall(2f, () => World.Destroy(gem), target: gem);
        }
    }

    /// <summary>
    /// Bars on the moving track where the song's current chart has its notes: each passes the pet on its beat,
    /// so the author sees what a new recording would change.
    /// </summary>
    private void ShowChartGuides()
    {
        if (chartGuide is null || creatMap?.car is not { } car || Song is not { } song)
        {
            return;
        }
        foreach (var p in song.listPosSpawnNote)
        {
            var guide = World.Instantiate(chartGuide, car.Transform);
            guide.SetActive(true);
            guide.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f - p);
        }
    }

    public static string TapsText(int count) => count == 1 ? Texts.Get("record.oneTap") : Texts.Format("record.taps", ("taps", count));

    private void ShowTime()
    {
        var elapsed = marker?.Elapsed ?? 0;
        var second = (int)elapsed;
        if (second == _shownSecond || txtTime is null)
        {
            return;
        }
        _shownSecond = second;
        var total = downloadSong?._audio?.Length;
        txtTime.Text = Clock(elapsed) + " / " + (total is { } t ? Clock(t) : "–:––");
    }

    private static string Clock(double seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)seconds / 60, (int)seconds % 60);

    private void SetStatus(string text)
    {
        if (txtStatus is not null)
        {
            txtStatus.Text = text;
        }
        Debug.Log("Recorder: " + text);
    }
}
