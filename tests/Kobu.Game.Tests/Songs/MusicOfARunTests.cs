/*
 * Runs the real game scene against a fake song host, set as the web request handler before the
 * scene loads, so the scene's own song requests meet the failure or delay under test. One test
 * refuses the song list and plays a packaged song to the end without sound. The other holds back
 * the audio behind a gate and starts the run before the gate opens. Both read the scene's state
 * between bounded waits, because requests and popups finish over later frames.
 */
namespace Kobu.Game.Tests.Songs;

using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>The music of a run in the real game scene when the song list or the audio does not come as it should.</summary>
public class MusicOfARunTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public MusicOfARunTests(ServerFixture server) => _server = server;

    private static void CloseNotice(GameSession session)
    {
        // A request's loading popup may lie over the notice until its answer is in.
        Assert.True(session.RunUntil(() => !session.PopupShowing(PopUpName.PopUpLoading)));
        var notice = (PopupNotice)PopUp.Instance!.singlePopupDics[PopUpName.Notice];
        session.Click(notice.closeBtn!);
        Assert.False(session.PopupShowing(PopUpName.Notice));
    }

    [Fact]
    public void WithTheSongListUnreachableTheCatalogueNamesStayAndTheSecondRowPlaysItsSongSilently()
    {
        using var session = new GameSession(_server.BaseUrl);
        // Only the song list path is refused, so sign-in and other requests can still be answered.
        WebRequest.UseHandler(new FakeSongHost(forwardOtherHosts: true) { Refused = static u => u.AbsolutePath == "/api/songs" });
        session.NewSignedInPlayer();
        // The trimmed row must be the one picked below, since that run is played to its end.
        GameScene.TrimSong(1, 4);
        var scene = GameScene.Load(session);

        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice)));
        Assert.Equal(DownloadSong.ListUnreachableNotice, session.NoticeText());
        var packaged = SongCatalogue.LoadPackaged().songInfos.Select(s => s.songName);
        Assert.Equal(packaged, scene.Menu.songItems.Select(r => r.txtName!.Text));
        CloseNotice(session);

        scene.PickSong(1);
        // Waiting for the recorded error, not for a popup, makes sure the failure of this pick is
        // in before its notice is read.
        Assert.True(session.RunUntil(() => scene.Download.AudioError is not null));
        Assert.Same(SongData.Instance.songInfos[1], scene.Map.curSong);
        Assert.Equal(1, DataCache.CurSong);
        Assert.StartsWith("The music for this song is not on the song list.", session.NoticeText());
        CloseNotice(session);

        scene.WaitUntilReady();
        scene.PressStart();
        // With no clip the run must still reach Win, so its end cannot depend on audio playing
        // out.
        Assert.Null(scene.Game.audioSong!.Clip);
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        Assert.Equal(packaged.ElementAt(1), scene.Game.txtNameSongW!.Text);
    }

    [Fact]
    public void PlayStartedBeforeTheMusicArrivedHasNoSoundAndTheStartControlWaitsForTheMusic()
    {
        using var session = new GameSession(_server.BaseUrl);
        // Requests for .mp3 files wait until Gate completes and are then answered with a short
        // MP3. Continuations run asynchronously, so SetResult does not run the waiting request
        // inline on the test's thread.
        var songs = new FakeSongHost(forwardOtherHosts: true)
        {
            Gated = static u => u.AbsolutePath.EndsWith(".mp3", StringComparison.Ordinal),
            Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            Answer = static u => u.AbsolutePath.EndsWith(".mp3", StringComparison.Ordinal) ? FakeSongHost.Bytes(FakeSongHost.ShortMp3) : null,
        };
        WebRequest.UseHandler(songs);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.PickSong(0);
        Assert.True(session.RunUntil(() => scene.Start.SceneObject.ActiveSelf, virtualSeconds: 5));

        session.Host.RunFrames(3);
        Assert.True(scene.Shown(scene.Loading));
        Assert.Null(scene.Download._audio);
        Assert.False(scene.Start.btnStart!.Interactable);
        // The click lands on a disabled button; the state still being None after 1.5 seconds shows
        // that it started nothing.
        session.Click(scene.Start.btnStart);
        session.Host.RunFor(1.5);
        Assert.Equal(StateGame.None, scene.Game.stateGame);

        // Calling StartGame directly goes round the disabled button, which is how this test gets a
        // run going with no music loaded.
        scene.Game.StartGame();
        Assert.True(session.RunUntil(() => scene.Game.stateGame == StateGame.Playing, virtualSeconds: 2));
        Assert.Null(scene.Game.audioSong!.Clip);
        Assert.False(scene.Game.audioSong.IsPlaying);

        // The music that arrives later is not picked up: the clip is taken once, at the start.
        songs.Gate.SetResult();
        // The clip must really have arrived before the last check, or a null clip on the audio
        // source would prove nothing.
        Assert.True(session.RunUntil(() => scene.Download._audio is not null, virtualSeconds: 30));
        Assert.False(scene.Shown(scene.Loading));
        Assert.Null(scene.Game.audioSong.Clip);
    }
}
