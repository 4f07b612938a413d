/*
 * Plays through the menu's handling of a player's own songs: adding one by typed path or dropped
 * file, playing it, and removing it after a question. Each test works in its own temporary folder,
 * which holds both the source files and the data folder that the session and the song library
 * share. SignedInMenu opens a session on that data folder, so songs imported before the call are
 * already listed when the menu loads. Results are checked in the menu, in the loaded catalogue and
 * on disk.
 */
namespace Kobu.Game.Tests.Songs;

using Kobu.Engine.Hosting;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Scenes;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

public sealed class OwnSongsInTheMenuTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's songs;
    /// Dispose deletes the whole folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kobu-own-songs-").FullName;

    public OwnSongsInTheMenuTests(ServerFixture server) => _server = server;

    /// <summary>
    /// A subfolder, so the library's files stay apart from the source files written straight into
    /// the temporary folder.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Own songs are listed after the packaged ones, so this count is also the index of the first
    /// own song, in the catalogue and among the menu rows.
    /// </summary>
    private static int ServerSongs => SongCatalogue.LoadPackaged().songInfos.Count;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The caller owns the returned session and must dispose it, which the tests do with a using on
    /// a discard-like variable. The session is settled first, so the menu is not read halfway
    /// through loading.
    /// </summary>
    private (GameSession Session, GameScene Scene) SignedInMenu()
    {
        var session = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = DataDir });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        session.Settle();
        return (session, scene);
    }

    /// <summary>
    /// An own song sits at the end of the list, so scrolling its parent list to the bottom brings
    /// the row into view for a click.
    /// </summary>
    private static void ShowRow(SongItem row) => row.Transform.Parent!.SceneObject.GetComponent<UiScrollList>()!.ScrollToBottom();

    [Fact]
    public void ASongAddedFromTheMenuIsMarkedAsTheirsAndAutoplayWinsItFlawlesslyWithoutTellingTheServer()
    {
        var file = Path.Combine(_dir, "clicks.mp3");
        ClickTrack.Write(file, ClickTrack.Clicks(bpm: 100, first: 1.2, seconds: 26), 26, title: "Metronome", artist: "Me");
        var (session, scene) = SignedInMenu();
        using var _ = session;
        var menu = scene.Menu;
        var panel = menu.importPanel!;

        session.Click(menu.btnAddSong!);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // TypeText takes no target and relies on the focus, so the path box must have it before
        // the typing starts.
        Assert.True(panel.inputPath!.IsFocused);
        session.Host.TypeText(file);
        session.Click(panel.btnAdd!);
        // The import may already be over when this line runs, so either a busy panel or its notice
        // counts as a started import.
        Assert.True(panel.Busy || session.PopupShowing(PopUpName.Notice));
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice), virtualSeconds: 120));

        Assert.StartsWith("\"Metronome\" was added with ", session.NoticeText(), StringComparison.Ordinal);
        // Good news wears the tick, not the warning mark.
        Assert.True(session.Notice()!.ShowsSuccess);
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        var row = menu.songItems[ServerSongs];
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal(("Metronome", "Me"), (row.txtName!.Text, row.txtAuthor!.Text));
        Assert.True(row.txtLocal!.SceneObject.ActiveInHierarchy);
        Assert.True(row.btnRemove!.SceneObject.ActiveInHierarchy);
        Assert.All(menu.songItems.Take(ServerSongs), r => Assert.False(r.txtLocal!.SceneObject.ActiveInHierarchy));
        PopUp.Instance!.ClosePopUp(PopUpName.Notice);

        // The tap is set after the import and before the run, so what it records covers the whole
        // run and its result.
        var tap = session.Tap();
        ShowRow(row);
        scene.SetUpRun(ServerSongs);
        Assert.Null(scene.Download.AudioError);
        // Compared to whole seconds, because MP3 encoding can pad the audio slightly beyond the 26
        // seconds written.
        Assert.Equal(26, scene.Download._audio!.Length, 0);
        scene.Map.SceneObject.AddComponent<AutoPlayer>(a =>
        {
            a.mapController = scene.Map;
            a.character = scene.Runner;
            a.gameController = scene.Game;
        });
        scene.PressStart();
        // The limit of 60 seconds leaves room for the 26 second song. The wait ends on any state
        // but Playing, a lost run included, so the state is checked next.
        Assert.True(session.RunUntil(() => scene.Game.stateGame != StateGame.Playing, virtualSeconds: 60));

        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        // A full count of lives at the end is what makes the win flawless.
        Assert.Equal(GameTuning.Lives, scene.Runner.numLife);
        // The card earns nothing and says so, with no pill of 0 diamonds and no scoreboard rule.
        Assert.False(Widgets.Find<UiText>(session.World, "PanelWin/Card/Reward/Diamonds").SceneObject.ActiveInHierarchy);
        Assert.Equal(RunPosting.OwnSongText, Widgets.Find<UiText>(session.World, "PanelWin/Card/Posting").Text);
        // Two more seconds give a late post time to show up in the tap, and the card's text time
        // to change, before both are checked.
        session.Host.RunFor(2);
        Assert.DoesNotContain(tap.Sent, r => r.Uri.AbsolutePath.Contains("_game", StringComparison.Ordinal));
        Assert.Equal(RunPosting.OwnSongText, Widgets.Find<UiText>(session.World, "PanelWin/Card/Posting").Text);
    }

    [Fact]
    public void AFileDroppedOnTheMenuThatCannotBeAddedGetsItsNoticeAndAnOwnSongIsRemovedWithItsFilesOnlyOnceThePlayerSaysSo()
    {
        var file = Path.Combine(_dir, "beat.mp3");
        ClickTrack.Write(file, ClickTrack.Clicks(120, 1, 22), 22);
        // Imported before the session exists, so the menu finds the song in the data folder when
        // it loads.
        var added = SongImporter.Import(file, DataDir, ServerSongs);
        var (session, scene) = SignedInMenu();
        using var _ = session;
        var menu = scene.Menu;
        var panel = menu.importPanel!;

        // A file dropped onto the window while the menu shows opens the panel and is added at once.
        session.Host.Input.DropFile(Path.Combine(_dir, "nothing-here.mp3"));
        Assert.True(session.RunUntil(() => session.PopupShowing(PopUpName.Notice)));
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(Path.Combine(_dir, "nothing-here.mp3"), panel.inputPath!.Text);
        Assert.Contains("nothing-here.mp3 was not found", session.NoticeText(), StringComparison.Ordinal);
        // The one extra song is the import made above; the failed drop added nothing.
        Assert.Equal(ServerSongs + 1, SongData.Instance.songInfos.Count);
        PopUp.Instance!.ClosePopUp(PopUpName.Notice);
        // After a failed add the panel stays open with the path in it, unlike after a success, so
        // it has to be cancelled here.
        session.Click(panel.btnCancel!);
        Assert.False(panel.SceneObject.ActiveInHierarchy);

        var row = menu.songItems[ServerSongs];
        Assert.Equal("beat", row.txtName!.Text);
        ShowRow(row);

        // The × asks first; Escape and KEEP leave the song where it is.
        session.Click(row.btnRemove!);
        // The popup object is fetched once and used again for the second question, whose cancel
        // button is clicked below.
        var question = session.Popup<PopupConfirm>(PopUpName.Confirm)!;
        Assert.True(session.PopupShowing(PopUpName.Confirm));
        Assert.StartsWith("Remove \"beat\" from your songs?", question.Question, StringComparison.Ordinal);
        session.Host.TapKey(Kobu.Engine.Input.Key.Escape);
        Assert.False(session.PopupShowing(PopUpName.Confirm));
        session.Click(row.btnRemove!);
        session.Click(question.cancelBtn!);
        Assert.False(session.PopupShowing(PopUpName.Confirm));
        // A removal wrongly begun by either refusal gets two frames to take effect before the song
        // is looked for in the catalogue, on disk and in the saved list.
        session.Host.RunFrames(2);
        Assert.Equal(ServerSongs + 1, SongData.Instance.songInfos.Count);
        Assert.True(File.Exists(LocalSongLibrary.AudioPath(DataDir, added.Song)));
        Assert.Single(LocalSongLibrary.Load(DataDir));

        // Enter goes ahead (REMOVE with the mouse does the same).
        session.Click(row.btnRemove!);
        session.Host.TapKey(Kobu.Engine.Input.Key.Enter);

        // Once confirmed, the song must be gone from all the places checked above, and its row is
        // hidden.
        Assert.False(session.PopupShowing(PopUpName.Confirm));
        Assert.Equal("\"beat\" was removed from your songs.", session.NoticeText());
        Assert.False(row.SceneObject.ActiveSelf);
        Assert.Equal(ServerSongs, SongData.Instance.songInfos.Count);
        Assert.Empty(LocalSongLibrary.Load(DataDir));
        Assert.False(File.Exists(LocalSongLibrary.AudioPath(DataDir, added.Song)));
    }
}
