/*
 * Runs whole headless game sessions against a test server to see what a language choice changes.
 * One test picks German in Settings, closes the game and starts a second session on the same data
 * folder, which must come up in German. Another looks at the glyphs handed to the headless window
 * for the Japanese table. The last changes language from the pause menu and checks that the run in
 * progress is the same object afterwards.
 */
namespace Kobu.Game.Tests.Languages;

using Kobu.Engine.Hosting;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The language chosen in Settings: shown at once, remembered for the next launch, its letters ready in the fonts.</summary>
public sealed class LanguageSettingTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a remembered language cannot leak
    /// from one test into the next. Within a test, sessions given this folder share their saved
    /// settings.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kobu-language-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private static string Label(UiButton button) => button.SceneObject.GetComponentInChildren<UiText>()!.Text;

    /// <summary>
    /// One click on the language button steps from English to German. The panel is fetched again
    /// afterwards because the rebuild replaces it, and the old reference would still point at the
    /// English one.
    /// </summary>
    [Fact]
    public void ChoosingALanguageRebuildsTheMenuInItWithTheSettingsOpenAndTheNextLaunchKeepsIt()
    {
        // The first session is disposed before the second starts, so the second can know the
        // choice just from what was saved in the data folder.
        using (var session = new GameSession(server.BaseUrl, new HeadlessOptions { DataDirectory = _dataDir }))
        {
            session.NewSignedInPlayer();
            var scene = GameScene.Load(session);
            session.Settle();
            session.Click(scene.Menu.btnSettings!);
            var english = session.Popup<SettingsPanel>(PopUpName.Settings)!;
            Assert.Equal("English", Label(english.language!));

            session.Click(english.language!);
            // The rebuild is given two frames before the new panel is looked up.
            session.Host.RunFrames(2);

            var german = session.Popup<SettingsPanel>(PopUpName.Settings)!;
            Assert.NotSame(english, german);
            Assert.True(session.PopupShowing(PopUpName.Settings));
            Assert.Equal("Deutsch", Label(german.language!));
            Assert.Equal("EINSTELLUNGEN", Widgets.Find<UiText>(session.World, "Settings/Card/Heading").Text);
            Assert.Equal("Wähle einen Song", Widgets.Find<UiText>(session.World, "PanelMenu/SongCard/Heading").Text);
            Assert.Equal("de", PlayerSettings.Language);
        }

        // No --lang: the remembered choice wins over the system's language.
        using (var next = new GameSession(server.BaseUrl, new HeadlessOptions { DataDirectory = _dataDir }, s => s with { Language = null }))
        {
            Assert.Equal("de", Texts.Language);
            next.LoadScene(Kobu.Game.Scenes.LoginSceneBuilder.BuildIndex);
            Assert.Equal("Anmelden", Widgets.Find<UiText>(next.World, "Login/Card/Heading").Text);
        }
    }

    /// <summary>
    /// The table's texts are flattened to their distinct characters, and any that the window was
    /// not given are listed, so a failure shows the missing letters themselves.
    /// </summary>
    [Fact]
    public void EveryLetterOfTheJapaneseTableIsHandedToTheFontsBeforeAScreenShowsIt()
    {
        using var session = new GameSession(server.BaseUrl, startup: s => s with { Language = "ja" });

        var prepared = ((HeadlessWindow)Platform.Window).PreparedGlyphs;
        var missing = Texts.Table("ja").Entries.Values.SelectMany(t => t).Distinct().Where(c => !prepared.Contains(c)).ToList();
        Assert.Empty(missing);
        // One known character is checked by name, since an empty table would leave nothing missing
        // and pass the check above.
        Assert.Contains('曲', prepared);
    }

    [Fact]
    public void ALanguageChosenInARunLeavesTheRunAsItIsAndTheSettingsReopenInIt()
    {
        using var session = GameSession.WithShortMusic(server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, 12);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        session.Host.RunFor(1);
        // Kept to compare by reference later: a rebuild that started the run anew would give
        // another controller.
        var run = scene.Game;
        session.Click(GameScene.Button(scene.Hud.pnIngame!, "Pause"));
        session.Click(GameScene.Button(scene.Pause, "Settings"));
        var english = session.Popup<SettingsPanel>(PopUpName.Settings)!;

        session.Click(english.language!);
        session.Click(english.close!);
        // Settings is closed and frames pass before it is opened again, so the German texts below
        // belong to a newly opened panel and not to the one that was clicked.
        session.Host.RunFrames(2);
        session.Click(GameScene.Button(scene.Pause, "Settings"));

        Assert.Same(run, Kobu.Game.Gameplay.GameController.Instance);
        Assert.Equal(Kobu.Game.Gameplay.StateGame.Playing, run.stateGame);
        Assert.Equal("EINSTELLUNGEN", Widgets.Find<UiText>(session.World, "Settings/Card/Heading").Text);
        Assert.Equal("Deutsch", Label(session.Popup<SettingsPanel>(PopUpName.Settings)!.language!));
    }
}
