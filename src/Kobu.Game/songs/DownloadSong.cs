namespace Kobu.Game.Songs;

using System.Collections;
using System.Text.Json.Nodes;
using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>
/// Fetches the song list each time it is enabled, writes titles and performers into the catalogue,
/// and downloads the audio of the song about to be played.
/// </summary>
public sealed class DownloadSong : Behaviour
{
    public const long MaxAudioBytes = 50L * 1024 * 1024;
    public static string ListUnreachableNotice => Texts.Get("music.listUnreachable");

    public static DownloadSong? _instance;

    private static bool _listNoticeShown;

    public string urlDownload = "";
    public JsonNode? jsonResult;
    public JsonNode? songData;
    public SongData? dataSong;
    public AudioClip? _audio;
    public List<SongDownInfo> listSong = new();
    public SceneObject? panelLoad;

    /// <summary>The data folder, where the player's own songs keep their audio.</summary>
    public string dataDir = "";

    /// <summary>
    /// A last step the decoded music goes through, with the loading panel kept up meanwhile: a practice
    /// run's slowed or quickened copy. Should it fail, the run plays without music, as when none came.
    /// </summary>
    public Func<AudioClip, Task<AudioClip>>? prepareMusic;

    /// <summary>Set when the last audio download failed; the run then plays without music.</summary>
    public string? AudioError { get; private set; }

    public bool ListArrived { get; private set; }

    /// <summary>Raised when the song's music is ready or has failed (then <see cref="AudioError"/> says why).</summary>
    public event Action? MusicSettled;

    public void DownLoad(int id) => StartCoroutine(LoadSong(id));

    public IEnumerator RequestAPI()
    {
        var request = new WebRequest(urlDownload, "GET");
        yield return request.SendAsync();
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Debug.Log(request.Error ?? "Song list: no connection");
            ShowListNotice();
            yield break;
        }
        var text = request.DownloadedText;
        Debug.Log(text);
        try
        {
            jsonResult = JsonTree.Parse(text);
            songData = JsonTree.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            Debug.LogWarning($"The song list answer (HTTP {request.ResponseCode}) is not JSON.");
            ShowListNotice();
            yield break;
        }
        var data = JsonTree.Member(songData, "data");
        var count = data is JsonArray ? JsonTree.Count(data) : 0;
        var catalogue = dataSong ?? SongData.Instance;
        for (var i = 0; i < count; i++)
        {
            var entry = JsonTree.Element(data, i);
            var info = new SongDownInfo
            {
                id = i,
                singer = JsonTree.Value(JsonTree.Member(entry, "singer")),
                url = JsonTree.Value(JsonTree.Member(entry, "url")),
                name = JsonTree.Value(JsonTree.Member(entry, "name")),
            };
            listSong.Add(info);
            // The player's own songs follow the server's in the catalogue; the list never renames them.
            if (i < catalogue.songInfos.Count && catalogue.songInfos[i].local is null)
            {
                catalogue.songInfos[i].author = info.singer;
                catalogue.songInfos[i].songName = info.name;
            }
        }
        var known = catalogue.songInfos.Count(static s => s.local is null);
        if (count > known)
        {
            Debug.LogWarning($"The song list names {count} songs; the game knows {known} and ignores the rest.");
        }
        ListArrived = true;
    }

    public IEnumerator LoadSong(int id)
    {
        Debug.Log(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _audio = null;
        AudioError = null;
        var catalogue = dataSong ?? SongData.Instance;
        if (id >= 0 && id < catalogue.songInfos.Count && catalogue.songInfos[id].local is { } local)
        {
            yield return LoadLocal(local);
            yield break;
        }
        // The list request of this scene may still be on its way.
        while (!ListArrived && _listRoutine is { IsFinished: false })
        {
            yield return null;
        }
        if (id < 0 || id >= listSong.Count)
        {
            Fail(Texts.Get("music.notListed"));
            yield break;
        }
        var request = new WebRequest(listSong[id].url, "GET")
        {
            MaxResponseBytes = MaxAudioBytes,
            Timeout = TimeSpan.FromMinutes(2),
        };
        yield return request.SendAsync();
        if (!request.IsDone || request.Result != WebRequestResult.Success)
        {
            Fail(request.ResponseCode == 404 ? Texts.Get("music.missing") : Texts.Format("music.downloadFailed", ("error", request.Error)));
            yield break;
        }
        var decoding = AudioClip.FromMp3Async(request.DownloadedBytes, listSong[id].name);
        yield return decoding;
        if (!decoding.IsCompletedSuccessfully)
        {
            Fail(Texts.Get("music.damaged"));
            yield break;
        }
        _audio = decoding.Result;
        // The menu previews the song from this copy next time; the write goes on beside the run.
        var kept = (dataDir, listSong[id].url, request.DownloadedBytes);
        _ = Kobu.Engine.Loop.BackgroundWork.Track(Task.Run(() =>
        {
            Preview.MusicCache.Keep(kept.dataDir, kept.url, kept.DownloadedBytes);
            return true;
        }));
        yield return Prepare();
        if (AudioError is not null)
        {
            yield break;
        }
        while (_audio is null)
        {
            yield return null;
        }
        panelLoad?.SetActive(false);
        StopAllCoroutines();
        MusicSettled?.Invoke();
    }

    /// <summary>A song of the player's own plays from the data folder; nothing is downloaded.</summary>
    private IEnumerator LoadLocal(LocalSong song)
    {
        var path = LocalSongLibrary.AudioPath(dataDir, song);
        var decoding = Kobu.Engine.Loop.BackgroundWork.Track(Task.Run(() => AudioClip.Decode(File.ReadAllBytes(path), song.Title)));
        yield return decoding;
        if (!decoding.IsCompletedSuccessfully)
        {
            var reason = decoding.Exception?.GetBaseException() is { } ex and not AudioDecodeException ? ex.Message : Texts.Get("music.damagedReason");
            Fail(Texts.Format("music.unreadable", ("title", song.Title), ("path", path), ("reason", reason)));
            yield break;
        }
        _audio = decoding.Result;
        yield return Prepare();
        if (AudioError is not null)
        {
            yield break;
        }
        panelLoad?.SetActive(false);
        MusicSettled?.Invoke();
    }

    private IEnumerator Prepare()
    {
        if (prepareMusic is not { } prepare || _audio is not { } decoded)
        {
            yield break;
        }
        var preparing = prepare(decoded);
        yield return preparing;
        if (preparing.IsCompletedSuccessfully)
        {
            _audio = preparing.Result;
            yield break;
        }
        // Music at the wrong pace would take the notes off its beats: none is better.
        _audio = null;
        Fail($"The music could not be made ready for this practice ({preparing.Exception?.GetBaseException().Message ?? "it was cancelled"}).");
    }

    private Kobu.Engine.Scenes.Routine? _listRoutine;

    protected override void OnEnable()
    {
        listSong.Clear();
        ListArrived = false;
        _listRoutine = StartCoroutine(RequestAPI());
    }

    // The decoded song is tens of megabytes: a stale reference to this behaviour must not keep it.
    protected override void OnDestroy() => _audio = null;

    private void Fail(string reason)
    {
        AudioError = reason;
        Debug.LogWarning(reason);
        // Nothing stays stuck: the loading panel goes and the run can still be played, silently.
        panelLoad?.SetActive(false);
        var popups = PopUp.Instance;
        popups?.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(Texts.Format("music.playsWithout", ("reason", reason)), null);
        MusicSettled?.Invoke();
    }

    private static void ShowListNotice()
    {
        if (_listNoticeShown)
        {
            return;
        }
        _listNoticeShown = true;
        PopUp.Instance?.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(ListUnreachableNotice, null);
    }

    /// <summary>Tests start each case as a fresh process would.</summary>
    internal static void ResetNotices() => _listNoticeShown = false;
}
