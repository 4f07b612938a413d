/*
 * Opens a dialog over the game's menu and clicks a control underneath it, to prove that the click
 * goes nowhere. Each row of Dialogs pairs a dialog with a control, and the test turns both names
 * into a button and a probe. Probes are delegates, since the same question is asked again after
 * the click, when the state may have changed. A case passes when the dialog's probe still says
 * open and the control's probe says its effect did not happen.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Settings;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The game's dialogs over the menu: while one is open, nothing beneath it can be pressed.</summary>
public class ModalsTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public ModalsTests(ServerFixture server) => _server = server;

    public static TheoryData<string, string> Dialogs() => new()
    {
        // The dialog open, the control beneath that a press must not reach.
        { "add a song", "shop" },
        { "add a song", "settings" },
        { "shop", "add a song" },
        { "settings", "shop" },
        { "remove a song", "play" },
        { "remove a song", "shop" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void NothingBeneathAnOpenDialogCanBePressed(string dialog, string beneath)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Added before the scene loads so that the menu builds a row for it. It goes in at the end
        // of songInfos, which is why songItems[^1] below is taken as its row.
        var own = new LocalSong { Key = "mine", Title = "Mine", Artist = "", AudioFile = "mine.mp3", Notes = [10f, 20f, 30f] };
        SongData.Instance.songInfos.Add(LocalSongLibrary.InfoOf(own, SongData.Instance.songInfos.Count));
        var scene = GameScene.Load(session);
        session.Settle();
        var menu = scene.Menu;
        var shop = Widgets.Find<UiButton>(session.World, "PanelMenu/Shop");
        var shopPanel = session.World.FindObjectOfType<PanelShop>(includeInactive: true)!;
        var row = menu.songItems[^1];
        // The row is last in the list, so the list goes to its end and a frame runs before a
        // button of that row is clicked.
        row.Transform.Parent!.SceneObject.GetComponent<UiScrollList>()!.ScrollToBottom();
        session.Host.Frame();

        // The discard arm stands for "remove a song", so a misspelt or new name in Dialogs would
        // open the confirm popup instead of failing.
        Func<bool> open = dialog switch
        {
            "add a song" => Open(session, menu.btnAddSong!, () => menu.importPanel!.SceneObject.ActiveInHierarchy),
            "shop" => Open(session, shop, () => shopPanel.SceneObject.ActiveInHierarchy),
            "settings" => Open(session, menu.btnSettings!, () => session.PopupShowing(PopUpName.Settings)),
            _ => Open(session, row.btnRemove!, () => session.PopupShowing(PopUpName.Confirm)),
        };
        // Here the discard arm stands for "play", whose effect is a pending run rather than a
        // panel.
        var (control, reached) = beneath switch
        {
            "shop" => (shop, (Func<bool>)(() => shopPanel.SceneObject.ActiveInHierarchy)),
            "settings" => (menu.btnSettings!, () => session.PopupShowing(PopUpName.Settings)),
            "add a song" => (menu.btnAddSong!, () => menu.importPanel!.SceneObject.ActiveInHierarchy),
            _ => (row.btnPlay!, () => scene.Game.RunPending),
        };

        // The three frames give a click that did get through time to show its effect; without them
        // a late effect would go unnoticed.
        session.Click(control);
        session.Host.RunFrames(3);

        Assert.True(open(), $"the {dialog} dialog closed");
        Assert.False(reached(), $"the {beneath} control beneath the {dialog} dialog was pressed");
    }

    /// <summary>
    /// Clicks the button and requires the dialog to be open at once, so a later "dialog closed"
    /// failure cannot come from one that never opened. The probe is handed back for the check after
    /// the second click.
    /// </summary>
    private static Func<bool> Open(GameSession session, UiButton button, Func<bool> isOpen)
    {
        session.Click(button);
        Assert.True(isOpen(), "the dialog did not open");
        return isOpen;
    }
}
