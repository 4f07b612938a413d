namespace Kobu.Game.Menu;

using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Preview;

/// <summary>
/// Plays an excerpt of the chosen song row's music on the menu: from its preview point, faded in and out, at
/// the music volume, looping while the row stays chosen. Choosing another row crossfades to it; the menu
/// hidden (a run starting) or a song picked to play stops it. Only music already on disk is played.
/// </summary>
public sealed class SongPreview : Behaviour
{
    public const double FadeInSeconds = 0.4;
    public const double FadeOutSeconds = 0.6;

    /// <summary>Two players, so the row left can fade out while the row chosen fades in.</summary>
    public AudioSource? voiceA;
    public AudioSource? voiceB;
    public SongData? data;
    public DownloadSong? songList;
    public MenuController? menu;
    public string dataDir = "";

    /// <summary>The embedded server's song folder, where the listed songs' files lie; empty for another server.</summary>
    public string musicFolder = "";

    private readonly ExcerptReader _reader = new();
    private AudioSource? _current;
    private AudioSource? _fading;
    private float _fadingFrom;
    private double _fadingFor;
    private float _volume = 1f;
    private int _resolvedWithList;
    private Action? _onSettings;

    /// <summary>The chosen row's song index; -1 when none is chosen.</summary>
    public int Song { get; private set; } = -1;

    /// <summary>Whether the chosen song's excerpt sounds now (false while its music is read, or when none is on disk).</summary>
    public bool IsPlaying => _current is { IsPlaying: true };

    /// <summary>The excerpt that plays, or null.</summary>
    public PreviewExcerpt? Playing { get; private set; }

    /// <summary>Where in the song the excerpt that plays has reached, in seconds.</summary>
    public double Position => Playing is { } p && _current is { } c ? p.StartSeconds + c.Time : 0;

    /// <summary>How far through its excerpt the preview is, 0 to 1 (what the row's cue shows).</summary>
    public float Progress => Playing is { } p && _current is { } c && p.Clip.Length > 0 ? (float)Math.Clamp(c.Time / p.Clip.Length, 0, 1) : 0f;

    /// <summary>The chosen song's loudness now: the music volume times the fade.</summary>
    public float Gain => IsPlaying ? _current!.Volume : 0f;

    /// <summary>The loudness of the row left, while it fades out.</summary>
    public float FadingGain => _fading is { IsPlaying: true } f ? f.Volume : 0f;

    /// <summary>Chooses a row: its excerpt starts (once its music is read) and the one before fades out.</summary>
    public void Choose(int index)
    {
        if (index == Song || !IsActiveAndEnabled)
        {
            return;
        }
        FadeOutCurrent();
        Song = index;
        Resolve();
    }

    /// <summary>Finds the chosen song's music on disk and starts it, or its read; nothing when it is not there.</summary>
    private void Resolve()
    {
        var catalogue = data ?? SongData.Instance;
        var index = Song;
        _reader.Forget();
        _resolvedWithList = songList?.listSong.Count ?? 0;
        if (index < 0 || index >= catalogue.songInfos.Count)
        {
            return;
        }
        var song = catalogue.songInfos[index];
        var url = songList is { } list && index < list.listSong.Count ? list.listSong[index].url : null;
        if (MusicOnDisk.PathOf(song, url, dataDir, musicFolder) is not { } path)
        {
            return;
        }
        if (_reader.Want(MusicOnDisk.KeyOf(song, path), path) is { } excerpt)
        {
            StartExcerpt(excerpt);
        }
    }

    /// <summary>Silences the preview at once and forgets the chosen row.</summary>
    public void Stop()
    {
        voiceA?.Stop();
        voiceB?.Stop();
        _current = null;
        _fading = null;
        Playing = null;
        Song = -1;
        _reader.Forget();
    }

    protected override void Start()
    {
        ReadVolume();
        PlayerSettings.Changed += _onSettings ??= ReadVolume;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (_onSettings is not null)
        {
            PlayerSettings.Changed -= _onSettings;
        }
        _reader.Clear();
    }

    protected override void Update()
    {
        // A song picked to play: the run's music takes over, so the preview goes at once.
        if (GameController.Instance is { RunPending: true } && Song >= 0)
        {
            Stop();
        }
        if (_reader.Poll() is { } ready)
        {
            StartExcerpt(ready);
        }
        // A row chosen before the song list came (the pointer resting on it as the menu opened) tries again with it.
        if (Song >= 0 && _reader.Wanted is null && songList is { } list && list.listSong.Count != _resolvedWithList)
        {
            Resolve();
        }
        if (_current is { } current && Playing is { } playing)
        {
            current.Volume = _volume * Envelope(current.Time, playing.Clip.Length);
        }
        if (_fading is { } fading)
        {
            _fadingFor += Time.UnscaledDeltaTime;
            var left = 1 - _fadingFor / FadeOutSeconds;
            if (left <= 0 || !fading.IsPlaying)
            {
                fading.Stop();
                _fading = null;
            }
            else
            {
                fading.Volume = (float)(_fadingFrom * left);
            }
        }
        ShowCue();
    }

    /// <summary>The fade at a moment of an excerpt: up over its first moments, down over its last.</summary>
    public static float Envelope(double time, double length)
    {
        var rise = time / FadeInSeconds;
        var fall = (length - time) / FadeOutSeconds;
        return (float)Math.Clamp(Math.Min(rise, fall), 0, 1);
    }

    private void ShowCue()
    {
        if (menu is null)
        {
            return;
        }
        var items = menu.songItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].previewCue is not { } cue)
            {
                continue;
            }
            var on = i == Song && IsPlaying;
            if (cue.ActiveSelf != on)
            {
                cue.SetActive(on);
            }
            if (on && items[i].imgPreview is { } bar)
            {
                bar.FillAmount = Progress;
            }
        }
    }

    private void FadeOutCurrent()
    {
        if (_current is not { IsPlaying: true } current)
        {
            _current?.Stop();
            _current = null;
            Playing = null;
            return;
        }
        _fading?.Stop();
        _fading = current;
        _fadingFrom = current.Volume;
        _fadingFor = 0;
        _current = null;
        Playing = null;
    }

    private void StartExcerpt(PreviewExcerpt excerpt)
    {
        var voice = ReferenceEquals(_fading, voiceA) ? voiceB : voiceA;
        if (voice is null)
        {
            return;
        }
        voice.Stop();
        voice.Clip = excerpt.Clip;
        voice.Loop = true;
        voice.Volume = 0f;
        voice.Play();
        _current = voice;
        Playing = excerpt;
    }

    private void ReadVolume() => _volume = PlayerSettings.MusicVolume / 100f;
}
