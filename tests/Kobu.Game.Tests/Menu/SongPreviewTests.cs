namespace Kobu.Game.Tests.Menu;

using Kobu.Engine.Audio;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Preview;
using Kobu.Game.Tests.Songs;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The menu plays the chosen row's music before a run: from where, how loud, and when it stops.</summary>
public class SongPreviewTests : IClassFixture<ServerFixture>
{
    // A whole song is read and decoded off the main thread while frames go on: on a loaded machine that spans many frames.
    private const double DecodeSeconds = 600;

    private readonly ServerFixture _server;

    public SongPreviewTests(ServerFixture server) => _server = server;

    [Fact]
    public void HoveringARowPlaysItsLoudestStretchFadedInAtTheMusicVolumeAndAnotherRowCrossfadesToIt()
    {
        using var session = ShippedMusicSession();
        session.NewSignedInPlayer();
        PlayerSettings.MusicVolume = 50;
        var (menu, preview) = OpenMenu(session);

        Hover(session, menu.songItems[1]);
        Assert.True(session.RunUntil(() => preview.IsPlaying, DecodeSeconds), "the hovered row's preview never played");

        Assert.Equal(1, preview.Song);
        var excerpt = preview.Playing!;
        // The point is the song's own loudest stretch, and the clip is the song's samples from there.
        var song = AudioClip.FromMp3(File.ReadAllBytes(Path.Combine(ShippedSongFiles.SongsDirectory, "song1.mp3")), "song1");
        var point = PreviewExcerpt.PointOf(song);
        Assert.InRange(point, song.Length * 0.1, song.Length * 0.7);
        Assert.Equal(point, excerpt.StartSeconds, 3);
        Assert.Equal(PreviewExcerpt.Seconds, excerpt.Clip.Length, 2);
        var at = (int)Math.Round(point * song.SampleRate) * song.Channels;
        Assert.Equal(song.Data.Span.Slice(at + 4410, 64).ToArray(), excerpt.Clip.Data.Span.Slice(4410, 64).ToArray());
        Assert.InRange(preview.Position, point, point + SongPreview.FadeInSeconds);

        // It fades in: quiet at first, then at the music volume and no louder.
        Assert.InRange(preview.Gain, 0f, 0.25f);
        session.Host.RunFor(SongPreview.FadeInSeconds + 0.1);
        Assert.Equal(0.5f, preview.Gain, 3);
        Assert.True(menu.songItems[1].previewCue!.ActiveInHierarchy);
        Assert.False(menu.songItems[0].previewCue!.ActiveInHierarchy);
        Assert.InRange(menu.songItems[1].imgPreview!.FillAmount, 0.01f, 0.2f);
        Assert.Equal(UiTheme.Chosen, menu.songItems[1].SceneObject.GetComponent<UiImage>()!.Color);
        Assert.Equal(UiTheme.CardTint, menu.songItems[0].SceneObject.GetComponent<UiImage>()!.Color);

        PlayerSettings.MusicVolume = 20;
        session.Host.Frame();
        Assert.Equal(0.2f, preview.Gain, 3);

        // The next row: the one left fades out while the new one reads its music and fades in.
        Hover(session, menu.songItems[0]);
        Assert.Equal(0, preview.Song);
        Assert.InRange(preview.FadingGain, 0.15f, 0.2f);
        var fading = new List<float>();
        Assert.True(session.RunUntil(() =>
        {
            fading.Add(preview.FadingGain);
            return preview.FadingGain == 0f && preview.IsPlaying;
        }, DecodeSeconds), "the crossfade never ended on the new row");
        Assert.True(fading.Count > 2);
        Assert.Equal(fading.OrderByDescending(g => g), fading);
        Assert.False(menu.songItems[1].previewCue!.ActiveInHierarchy);
        Assert.True(session.RunUntil(() => menu.songItems[0].previewCue!.ActiveInHierarchy));

        // PLAY: the run's music takes over, so the preview stops at once, before the run is even set up.
        session.Click(menu.songItems[0].btnPlay!);
        Assert.False(preview.IsPlaying);
        Assert.Equal(0f, preview.FadingGain);
        Assert.Equal(-1, preview.Song);
        Assert.True(session.RunUntil(() => !menu.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, Voices(session));
    }

    [Fact]
    public void UpAndDownChooseRowsEnterPlaysTheChosenOneAndLeavingTheMenuSilencesThePreview()
    {
        using var session = ShippedMusicSession();
        session.NewSignedInPlayer();
        var (menu, preview) = OpenMenu(session);
        var chooser = session.World.FindObjectOfType<SongRowChooser>()!;
        // The pointer rests off the rows, as a keyboard player's would.
        session.Host.Input.MovePointer(new System.Numerics.Vector2(4, 4));

        session.Host.TapKey(Key.Down);
        Assert.Equal(0, chooser.Chosen);
        session.Host.TapKey(Key.Down);
        session.Host.TapKey(Key.Down);
        session.Host.TapKey(Key.Up);
        Assert.Equal(1, chooser.Chosen);
        Assert.True(session.RunUntil(() => preview.IsPlaying && preview.Song == 1, DecodeSeconds));
        // Past the last row the choice stays on it.
        for (var i = 0; i < menu.songItems.Count + 2; i++)
        {
            session.Host.TapKey(Key.Down);
        }
        Assert.Equal(menu.songItems.Count(r => r.SceneObject.ActiveSelf) - 1, chooser.Chosen);

        session.Host.TapKey(Key.Up);
        var chosen = chooser.Chosen;
        session.Host.TapKey(Key.Enter);
        Assert.True(session.RunUntil(() => GameController.Instance!.stateGame == StateGame.None && !menu.SceneObject.ActiveInHierarchy && GameController.Instance.id == chosen),
            "Enter did not set the chosen row's run up");
        Assert.Equal(0, Voices(session));

        // Back on a fresh menu, a preview plays; going to the showroom leaves no voice behind.
        session.LoadScene(GameSceneBuilder.BuildIndex);
        (menu, preview) = OpenMenu(session);
        Hover(session, menu.songItems[2]);
        Assert.True(session.RunUntil(() => preview.IsPlaying, DecodeSeconds));
        Assert.True(Voices(session) > 0);
        session.Click(UICOntroller.Instance!.btnShowKobu!);
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == Kobu.Game.Navigation.SceneIndex.Showroom));
        Assert.Equal(0, Voices(session));
    }

    [Fact]
    public void AShippedSongFromAnotherServerPreviewsNothingAndDownloadsNothingUntilARunHasDownloadedItsMusic()
    {
        // Another server: its songs' music comes only with a run.
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var tap = session.Tap();
        // A few seconds of music for the song files: the run's download and the preview's read are quick to decode.
        tap.Answer = static (request, _) => request.RequestUri!.AbsolutePath.StartsWith("/songs/", StringComparison.Ordinal)
            ? Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(FakeSongHost.ShortMp3) })
            : null;
        var (menu, preview) = OpenMenu(session);
        var sentBefore = tap.Sent.Count;

        Hover(session, menu.songItems[1]);

        Assert.Equal(1, preview.Song);
        Assert.Equal(0, HeadlessHost.PendingExternalWork);
        session.Host.RunFrames(30);
        Assert.False(preview.IsPlaying);
        Assert.False(menu.songItems[1].previewCue!.ActiveInHierarchy);
        Assert.Equal(sentBefore, tap.Sent.Count);

        // A run of the song downloads its music; back on the menu, the row plays it from the copy the run kept.
        var scene = GameScene.Current(session);
        scene.SetUpRun(1);
        Assert.True(session.RunUntil(() => HeadlessHost.PendingExternalWork == 0));
        session.LoadScene(GameSceneBuilder.BuildIndex);
        (menu, preview) = OpenMenu(session);
        var sentAfterRun = tap.Sent.Count;
        Hover(session, menu.songItems[1]);
        Assert.True(session.RunUntil(() => preview.IsPlaying, DecodeSeconds), "the downloaded song's row never previewed");
        Assert.Equal(sentAfterRun, tap.Sent.Count);
        Assert.Equal(FakeSongHost.ShortMp3.Length, new FileInfo(Kobu.Game.Songs.Preview.MusicCache.PathOf(session.Startup.DataDir, session.World.FindObjectOfType<DownloadSong>()!.listSong[1].url)).Length);
    }

    [Fact]
    public void ARowChosenBeforeTheSongListCameStartsItsPreviewOnceTheListIsIn()
    {
        using var session = ShippedMusicSession();
        session.NewSignedInPlayer();
        var tap = session.Tap();
        var listHeld = new TaskCompletionSource();
        using var passOn = new HttpClient();
        tap.Answer = (request, token) => request.RequestUri!.AbsolutePath == "/api/songs"
            ? listHeld.Task.ContinueWith(_ => passOn.GetAsync(request.RequestUri, token), token).Unwrap()
            : null;
        session.LoadScene(GameSceneBuilder.BuildIndex);
        Assert.True(session.RunUntil(() => session.Menu()?.songItems.Count >= 3 && !session.PopupShowing(Kobu.Game.Ui.PopUpName.PopUpLoading)));
        var menu = session.Menu()!;
        var preview = session.World.FindObjectOfType<SongPreview>()!;

        // The pointer rests on a row while the list is on its way: the address of the row's music is not known yet.
        Hover(session, menu.songItems[1]);
        session.Host.RunFrames(5);
        Assert.Equal(1, preview.Song);
        Assert.False(preview.IsPlaying);

        listHeld.SetResult();
        Assert.True(session.RunUntil(() => preview.IsPlaying, DecodeSeconds), "the row under the pointer never previewed");
        Assert.Equal(1, preview.Song);
    }

    public static TheoryData<double, double, double, double> Stretches => new()
    {
        // song length, loud from, loud until: the point found
        { 90, 40, 55, 40 },
        // A loud stretch right at the start is the intro's: the point stays past the song's first tenth.
        { 90, 0, 15, 9 },
        // Loud to the very end: the point stays where a whole excerpt still fits before the fade-out's share.
        { 60, 45, 60, 42 },
        // Too short to choose from: the excerpt starts with the song.
        { 20, 5, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void ThePreviewPointIsTheLoudestStretchInTheSongsMiddle(double length, double loudFrom, double loudUntil, double expected)
    {
        const int rate = 8000;
        var samples = new float[(int)(length * rate) * 2];
        for (var i = 0; i < samples.Length / 2; i++)
        {
            var t = (double)i / rate;
            var level = t >= loudFrom && t < loudUntil ? 0.8f : 0.05f;
            samples[2 * i] = samples[2 * i + 1] = level * MathF.Sin(i * 0.3f);
        }
        var song = AudioClip.Create("tone", samples, 2, rate);

        var excerpt = PreviewExcerpt.Cut(song);

        Assert.Equal(expected, excerpt.StartSeconds, 1);
        Assert.Equal(Math.Min(PreviewExcerpt.Seconds, length), excerpt.Clip.Length, 2);
    }

    /// <summary>The embedded server's case: the listed songs' files lie in the folder the server serves.</summary>
    private GameSession ShippedMusicSession() =>
        new(_server.BaseUrl, startup: s => s with { MusicFolder = ShippedSongFiles.SongsDirectory });

    private static (MenuController Menu, SongPreview Preview) OpenMenu(GameSession session)
    {
        if (session.World.Scenes.ActiveSceneIndex != GameSceneBuilder.BuildIndex)
        {
            session.LoadScene(GameSceneBuilder.BuildIndex);
        }
        var download = session.World.FindObjectOfType<DownloadSong>()!;
        Assert.True(session.RunUntil(() => download.ListArrived && session.Menu()?.songItems.Count >= 3 && !session.PopupShowing(Kobu.Game.Ui.PopUpName.PopUpLoading)));
        session.Settle();
        return (session.Menu()!, session.World.FindObjectOfType<SongPreview>()!);
    }

    private static void Hover(GameSession session, SongItem row)
    {
        session.World.GetSystem<UiSystem>()!.UpdateLayout();
        // Over the row's lines, away from its buttons.
        var rect = UiSystem.ScreenRectOf(row.SceneObject);
        session.Host.Input.MovePointer(new System.Numerics.Vector2(rect.X + rect.Width * 0.45f, rect.Y + rect.Height * 0.5f));
        session.Host.Frame();
    }

    private static int Voices(GameSession session) => ((SilentAudioOutput)AudioSystem.Of(session.World).Output).ActiveVoiceCount;
}
