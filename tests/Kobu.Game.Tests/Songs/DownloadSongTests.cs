/*
 * Runs DownloadSong in a headless game whose web requests go to a FakeSongHost, so that list and
 * audio answers can be set, held back or refused. The constructor boots the game and fills a
 * catalogue of three songs, while the default list names two, which leaves the third to show what
 * a list must not touch. Tests set up the host's answers first, then create the component, which
 * asks for the list by itself, and run frames until a result shows. They check the component, the
 * catalogue, the loading panel, the notice popup and the log.
 */
namespace Kobu.Game.Tests.Songs;

using System.Net;
using System.Net.Http.Headers;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Scenes;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Streams;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The song list and audio download against a stand-in song host, over a catalogue of three songs.</summary>
public sealed class DownloadSongTests : IDisposable
{
    private readonly FakeSongHost _songs = new();
    private readonly HeadlessHost _host;
    private readonly SongData _catalogue = new();
    private readonly SceneObject _loadingPanel;

    /// <summary>
    /// The process-wide state is reset before the host is built, as an earlier test may have left
    /// its own. The handler is in place before any downloader exists, so the first list request
    /// already reaches the fake. Song 0 gets notes -10 and -20, song 2 gets -30 and -60.
    /// </summary>
    public DownloadSongTests()
    {
        GameBoot.ResetProcessState();
        _host = new HeadlessHost();
        var startup = new GameStartup { Language = Kobu.Game.Content.Texts.English };
        GameBoot.Install(_host.World, startup);
        SystemsBuilder.Build(startup);
        WebRequest.UseHandler(_songs);
        for (var i = 0; i < 3; i++)
        {
            var song = new SongInfo { id = i, songName = "Own title " + i, author = "Own singer " + i };
            song.listPosSpawnNote.AddRange([-10f * (i + 1), -20f * (i + 1)]);
            _catalogue.songInfos.Add(song);
        }
        _loadingPanel = new SceneObject("PanelLoading");
        _songs.List = () => FakeSongHost.Json(FakeSongHost.ListOf(("Song A", "Singer A", "a.mp3"), ("Song B", "Singer B", "b.mp3")));
        _songs.Audio["a.mp3"] = () => FakeSongHost.Bytes(FakeSongHost.ShortMp3);
    }

    /// <summary>
    /// Outstanding work is given a chance to finish while the host still runs, so that it does not
    /// carry over into the next test; only then are the host and the process-wide state taken down.
    /// </summary>
    public void Dispose()
    {
        _host.RunUntil(() => HeadlessHost.PendingExternalWork == 0, 10, 10);
        _host.Dispose();
        GameBoot.ResetProcessState();
    }

    /// <summary>
    /// The address, catalogue and panel are assigned in the AddComponent callback rather than on
    /// the returned component, because the list request starts without a further call.
    /// </summary>
    private DownloadSong NewDownloader(bool active = true)
    {
        var obj = new SceneObject("DownloadSong");
        obj.SetActive(active);
        return obj.AddComponent<DownloadSong>(d =>
        {
            d.urlDownload = FakeSongHost.ListUrl;
            d.dataSong = _catalogue;
            d.panelLoad = _loadingPanel;
        });
    }

    private DownloadSong WithList()
    {
        var download = NewDownloader();
        Assert.True(_host.RunUntil(() => download.ListArrived));
        return download;
    }

    /// <summary>
    /// Call this before the request goes out, since the host looks at the gate when a request comes
    /// in. It replaces the default choice of audio files, so audio is not held here. The
    /// asynchronous continuations keep SetResult from running the waiting handler inside the test's
    /// own call.
    /// </summary>
    private TaskCompletionSource HoldListAnswers()
    {
        _songs.Gated = static u => u.AbsolutePath == "/api/songs";
        _songs.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _songs.Gate;
    }

    /// <summary>
    /// Compares the start only, because audio notices carry a further sentence after the reason.
    /// The popup is looked up only once it is known to be showing.
    /// </summary>
    private bool Noticed(string text) =>
        PopUp.Instance!.IsShowing(PopUpName.Notice) && ((PopupNotice)PopUp.Instance.singlePopupDics[PopUpName.Notice]).Message.StartsWith(text, StringComparison.Ordinal);

    [Fact]
    public void AListOfTwoEntriesRenamesSongs0And1OnlyAndKeepsTheirNotes()
    {
        var download = WithList();

        // Entries take their ids from their position in the list, and that id picks the catalogue
        // song to rename.
        Assert.Equal(new[] { (0, "Song A", "Singer A", FakeSongHost.AudioUrl("a.mp3")), (1, "Song B", "Singer B", FakeSongHost.AudioUrl("b.mp3")) },
            download.listSong.Select(s => (s.id, s.name, s.singer, s.url)));
        Assert.Equal(new[] { ("Song A", "Singer A"), ("Song B", "Singer B"), ("Own title 2", "Own singer 2") },
            _catalogue.songInfos.Select(s => (s.songName, s.author)));
        Assert.Equal(new[] { -10f, -20f }, _catalogue.songInfos[0].listPosSpawnNote);
        // The answer's body is expected in the log word for word.
        Assert.Contains(_host.Log.Entries, e => e.Message == FakeSongHost.ListOf(("Song A", "Singer A", "a.mp3"), ("Song B", "Singer B", "b.mp3")));
    }

    /// <summary>
    /// A null status means a refused connection. The flag tells whether the unreachable notice is
    /// due: JSON without usable entries stays quiet, even with status 500, while an HTML page or no
    /// answer at all raises it.
    /// </summary>
    public static TheoryData<int?, string, bool> ListsThatChangeNothing() => new()
    {
        { 200, "{\"data\": []}", false },
        { 200, "{\"songs\": [{\"name\": \"x\"}]}", false },
        { 500, "{\"message\": \"The server's song list cannot be read.\"}", false },
        { 502, "<html>Bad gateway</html>", true },
        { null, "", true },
    };

    [Theory]
    [MemberData(nameof(ListsThatChangeNothing))]
    public void AListWithoutEntriesOrNoListAtAllLeavesTheCatalogueAsItIs(int? status, string body, bool notice)
    {
        _songs.List = status is int code ? () => FakeSongHost.Json(body, (HttpStatusCode)code) : null;
        var download = NewDownloader();
        Assert.True(_host.RunUntil(() => HeadlessHost.PendingExternalWork == 0, 5));
        // The answer may have come in without the component having acted on it yet, so a few more
        // frames run before the checks.
        _host.RunFrames(3);

        Assert.Empty(download.listSong);
        Assert.Equal(new[] { "Own title 0", "Own title 1", "Own title 2" }, _catalogue.songInfos.Select(s => s.songName));
        Assert.Equal(notice, Noticed(DownloadSong.ListUnreachableNotice));
        if (status is null)
        {
            Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("Connection refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ReEnablingEmptiesTheListBeforeTheNewRequestGoesOut()
    {
        var download = WithList();
        Assert.Equal(2, download.listSong.Count);
        download.SceneObject.SetActive(false);
        _songs.List = () => FakeSongHost.Json(FakeSongHost.ListOf(("Song C", "Singer C", "c.mp3")));
        // Held before the object is enabled again, so the empty list seen below comes from
        // enabling and not from the new answer.
        var answer = HoldListAnswers();

        download.SceneObject.SetActive(true);
        _host.RunFrames(3);
        Assert.Empty(download.listSong);
        Assert.False(download.ListArrived);

        answer.SetResult();
        Assert.True(_host.RunUntil(() => download.ListArrived));
        Assert.Equal(new[] { "Song C" }, download.listSong.Select(s => s.name));
        Assert.Equal("Song C", _catalogue.songInfos[0].songName);
        // The second list has one entry, so song 1 keeps the name the first list gave it: a new
        // list does not undo earlier renames.
        Assert.Equal("Song B", _catalogue.songInfos[1].songName);
    }

    [Fact]
    public void TheClipIsNoneWhileItsDownloadRunsAndTheLoadingPanelGoesOnceItIsReady()
    {
        var download = WithList();
        // The list is already in, and the host's default choice holds audio files, so this gate
        // stops just the clip.
        _songs.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        download.DownLoad(0);
        _host.RunFrames(10);
        Assert.Null(download._audio);
        Assert.True(_loadingPanel.ActiveSelf);

        _songs.Gate.SetResult();
        Assert.True(_host.RunUntil(() => download._audio is not null, 10));
        Assert.Equal("Song A", download._audio!.Name);
        Assert.True(download._audio.Length > 2.0);
        Assert.False(_loadingPanel.ActiveSelf);
        Assert.Null(download.AudioError);
        Assert.False(PopUp.Instance!.IsShowing(PopUpName.Notice));
    }

    [Fact]
    public void ADownloadAskedForBeforeTheListArrivedWaitsForTheList()
    {
        var answer = HoldListAnswers();
        var download = NewDownloader();

        download.DownLoad(0);
        _host.RunFrames(10);
        Assert.Null(download._audio);
        // Waiting for the list must not count as a failure, although song 0 has no address yet.
        Assert.Null(download.AudioError);

        answer.SetResult();
        Assert.True(_host.RunUntil(() => download._audio is not null, 10));
        Assert.Equal("Song A", download._audio!.Name);
        Assert.False(_loadingPanel.ActiveSelf);
    }

    /// <summary>
    /// The last two faults lie in the list and the others in the audio answer. AnnouncedTooLarge
    /// gives its size in the Content-Length header; StreamedTooLarge gives none, so the excess
    /// shows only as the bytes are read.
    /// </summary>
    public enum AudioFault
    {
        Missing,
        Corrupt,
        AnnouncedTooLarge,
        StreamedTooLarge,
        NotOnTheList,
        ListUnreachable,
    }

    [Theory]
    [InlineData(AudioFault.Missing, "The music for this song is missing on the server.")]
    [InlineData(AudioFault.Corrupt, "The music for this song could not be played: the file is damaged.")]
    [InlineData(AudioFault.AnnouncedTooLarge, "The music for this song could not be downloaded")]
    [InlineData(AudioFault.StreamedTooLarge, "The music for this song could not be downloaded")]
    [InlineData(AudioFault.NotOnTheList, "The music for this song is not on the song list.")]
    [InlineData(AudioFault.ListUnreachable, "The music for this song is not on the song list.")]
    public void AnAudioThatCannotBeHadGivesANoticeAndLeavesNothingStuck(AudioFault fault, string reason)
    {
        // The oversized bodies are one byte over this limit, the smallest size that must be
        // refused.
        var cap = DownloadSong.MaxAudioBytes;
        // The fixed seed gives the same noise on every run.
        var random = new Random(7);
        _songs.Audio["a.mp3"] = fault switch
        {
            AudioFault.Missing => () => FakeSongHost.Json("{\"message\":\"There is no such song file.\"}", HttpStatusCode.NotFound),
            AudioFault.Corrupt => () =>
            {
                var noise = new byte[64 * 1024];
                random.NextBytes(noise);
                return FakeSongHost.Bytes(noise);
            },
            AudioFault.AnnouncedTooLarge => () => Streamed(cap + 1, announce: true),
            AudioFault.StreamedTooLarge => () => Streamed(cap + 1, announce: false),
            _ => () => FakeSongHost.Bytes(FakeSongHost.ShortMp3),
        };
        if (fault == AudioFault.ListUnreachable)
        {
            _songs.List = null;
        }
        var download = NewDownloader();
        // Shown by hand, so that finding it hidden at the end proves the failure path hid it.
        _loadingPanel.SetActive(true);

        // Index 2 exists in the catalogue but not in the list, whose two entries are 0 and 1.
        download.DownLoad(fault == AudioFault.NotOnTheList ? 2 : 0);
        Assert.True(_host.RunUntil(() => download.AudioError is not null, 30));

        Assert.StartsWith(reason, download.AudioError);
        Assert.Null(download._audio);
        Assert.False(_loadingPanel.ActiveSelf);
        Assert.True(Noticed(reason));
        Assert.EndsWith(" The run will play without music.", ((PopupNotice)PopUp.Instance!.singlePopupDics[PopUpName.Notice]).Message);
        // These failures are expected in play, so they must not be logged as errors.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static HttpResponseMessage Streamed(long length, bool announce)
    {
        var content = new StreamContent(new ZeroStream(length));
        if (announce)
        {
            content.Headers.ContentLength = length;
        }
        else
        {
            // Setting null explicitly keeps the content from working out a length from the stream
            // and announcing it after all.
            content.Headers.ContentLength = null;
        }
        content.Headers.ContentType = new MediaTypeHeaderValue("audio/mpeg");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
    }
}
