/*
 * Builds the main menu as one panel and returns it with its controller and the showroom button.
 * Build lays out the header, the button row and the song card, calls SongRow for the hidden row
 * and MenuSongsBuilder for the add-song button and import panel, then hands the widgets to
 * MenuController. The import panel and the controller refer to each other, so the second link is
 * set once both exist. Positions are fixed offsets from the top that depend on one another, while
 * Column makes widths follow the panel.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>The main menu over the game scene: the balance, the buttons, the song list with its rows, and the "+ Add a song" panel.</summary>
internal static class MenuBuilder
{
    public static MenuCard Build(Transform parent)
    {
        var panel = UiFactory.CreateRect("PanelMenu", parent);
        var back = UiFactory.CreateImage("Shade", panel.Transform, new Color(0.16f, 0.1f, 0.38f, 0.35f));
        // The shade takes presses that miss the menu's own controls, so they do not reach what
        // lies behind the menu.
        back.RaycastTarget = true;

        var title = UiTheme.Text("Title", panel.Transform, Texts.Get("login.title"), 120f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(150f, 70f, 40f);
        title.Overflow = UiTextOverflow.Shrink;

        var balance = UiFactory.CreateImage("Balance", panel.Transform, UiTheme.Ink.WithAlpha(0.55f), Sprite.ForShape(SpriteShape.RoundedRect));
        balance.CornerRadius = 45f;
        // The header is stacked by hand: title 70 to 220, this row 250 to 340, buttons 380 to 480,
        // song card from 530. Making one taller means moving those below it.
        Column(balance.RectTransform, 0.25f, 0.75f, 250f, 90f, 60f, 60f);
        var gem = UiFactory.CreateImage("Gem", balance.Transform, UiTheme.Sky, Sprite.ForShape(SpriteShape.Gem));
        gem.RaycastTarget = false;
        gem.RectTransform.Place(UiAnchors.Left, new Vector2(24f, 0f), new Vector2(60f, 60f));
        var diamond = UiTheme.Text("Diamonds", balance.Transform, "0", 52f, Color.White, bold: true);
        // The left inset of 90 clears the gem, which ends at 24 + 60 = 84.
        diamond.RectTransform.StretchToParent(90f, 0f, 24f, 0f);
        diamond.Overflow = UiTextOverflow.Shrink;

        var showroom = UiTheme.Button("Showroom", panel.Transform, Texts.Get("menu.showroom"), UiTheme.Secondary, new Vector2(300f, 100f), 40f);
        // Column replaces the size given to the button. On a panel 1080 wide each third is 360,
        // and since each button's insets add up to 60, all three are 300 wide with gaps of 50
        // between them.
        Column(showroom.RectTransform, 0f, 1f / 3f, 380f, 100f, 40f, 20f);
        var board = UiTheme.Button("LeaderBoard", panel.Transform, Texts.Get("menu.scores"), UiTheme.Success, new Vector2(300f, 100f), 40f);
        Column(board.RectTransform, 1f / 3f, 2f / 3f, 380f, 100f, 30f, 30f);
        var logout = UiTheme.Button("LogOut", panel.Transform, Texts.Get("menu.signOut"), UiTheme.Danger, new Vector2(300f, 100f), 40f);
        Column(logout.RectTransform, 2f / 3f, 1f, 380f, 100f, 20f, 40f);
        // Settings left of the balance (the shop is on its right); leaving the game in the top corner.
        var settings = UiTheme.Button("Settings", panel.Transform, Texts.Get("menu.settings"), UiTheme.Sky, new Vector2(220f, 90f), 36f);
        Column(settings.RectTransform, 0f, 0.25f, 250f, 90f, 40f, 10f);
        UiTheme.Label(settings, UiTheme.Ink);
        var quit = UiTheme.Button("Quit", panel.Transform, Texts.Get("menu.quit"), UiTheme.Muted, new Vector2(150f, 64f), 30f);
        quit.RectTransform.Place(UiAnchors.TopRight, new Vector2(-24f, 16f), new Vector2(150f, 64f));
        UiTheme.Label(quit, UiTheme.Ink);
        var player = UiTheme.Text("Player", panel.Transform, "", UiTheme.Small, Color.White, bold: true);
        player.Effect = UiTextEffect.Outline;
        player.EffectColor = UiTheme.Ink.WithAlpha(0.7f);
        // Clear of the Quit button in the corner, centred all the same.
        player.RectTransform.AnchorTop(56f, 16f, 190f);
        player.Overflow = UiTextOverflow.Ellipsis;

        var card = UiFactory.CreateImage("SongCard", panel.Transform, UiTheme.Card.WithAlpha(0.92f), Sprite.ForShape(SpriteShape.RoundedRect));
        card.CornerRadius = 56f;
        card.RectTransform.StretchToParent(40f, 530f, 40f, 80f);
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("menu.heading"), UiTheme.Heading, UiTheme.Ink, bold: true);
        heading.RectTransform.AnchorTop(100f, 24f);
        var list = UiFactory.CreateScrollList("Songs", card.Transform, spacing: 22f, padding: 24f);
        list.RectTransform.StretchToParent(0f, 130f, 0f, 20f);
        list.ScrollbarColor = UiTheme.Muted;
        // The row is created inside the list and stays inactive there; the controller receives it
        // as songTemp.
        var row = SongRow(list.Transform);
        var addSong = MenuSongsBuilder.AddSongButton(card.Transform, heading);
        // Created after the song card under the same parent, so it lies over the card when shown.
        var import = MenuSongsBuilder.ImportPanel(panel.Transform);

        // Must exist before the controller, which takes it as a reference.
        var navigation = panel.SceneObject.AddComponent<UiNavigation>();
        var controller = panel.SceneObject.AddComponent<MenuController>(m =>
        {
            m.navigation = navigation;
            m.songTemp = row;
            m.txtDiamond = diamond;
            m.btnLeaderBoard = board;
            m.btnLogOut = logout;
            m.btnSettings = settings;
            m.btnQuit = quit;
            m.txtPlayer = player;
            m.btnAddSong = addSong;
            m.importPanel = import;
        });
        import.menu = controller;
        return new MenuCard(panel.SceneObject.AddComponent<FrameBase>(), controller, showroom);
    }

    private static SongItem SongRow(Transform list)
    {
        var row = new SceneObject("SongRow", list);
        // The height of 190 is what the insets of the row's parts are worked out from; changing it
        // squeezes or stretches the text lines, whose top and bottom are both fixed.
        row.AddComponent<RectTransform>(static rt => rt.SizeDelta = new Vector2(0f, 190f));
        var bg = row.AddComponent<UiImage>(static i =>
        {
            i.Color = UiTheme.CardTint;
            i.CornerRadius = 40f;
            i.Sprite = Sprite.ForShape(SpriteShape.RoundedRect);
        });
        bg.RaycastTarget = false;
        // The disc is the level control: its number, the level under it; a press picks the next level.
        var level = UiTheme.Button("Level", row.Transform, "", UiTheme.Secondary, new Vector2(130f, 130f), 46f);
        level.RectTransform.Place(UiAnchors.Left, new Vector2(26f, 0f), new Vector2(130f, 130f));
        // Fetched before LevelName is added below, while the button's own label is the only text
        // made under it so far; later the search would have two candidates. It also relies on the
        // button having a label even for an empty caption.
        var rating = level.GetComponentInChildren<UiText>()!;
        // Within the disc's 130 the number gets 14 to 84 and the level name 80 to 114, so the two
        // stack without leaving the disc.
        rating.RectTransform.StretchToParent(0f, 14f, 0f, 46f);
        var levelName = UiTheme.Text("LevelName", level.Transform, "", 24f, Color.White, bold: true);
        levelName.RaycastTarget = false;
        levelName.RectTransform.StretchToParent(0f, 80f, 0f, 16f);
        // Three lines beside the disc: title, performer, and this machine's best, clear of the remove button.
        var name = RowLine(row.Transform, "Name", Texts.Get("menu.rowSong"), 48f, UiTheme.Ink, 18f, 112f);
        var author = RowLine(row.Transform, "Author", Texts.Get("menu.rowArtist"), UiTheme.Small, UiTheme.InkSoft, 80f, 62f, bold: false);
        var best = RowLine(row.Transform, "Best", "", UiTheme.Small, UiTheme.Secondary, 126f, 16f);
        var play = UiTheme.Button("Play", row.Transform, Texts.Get("menu.play"), UiTheme.Primary, new Vector2(240f, 100f), 44f);
        // Raised by 30 from the middle to make room for Practice: PLAY covers 15 to 115, and
        // Practice follows at 118.
        play.RectTransform.Place(UiAnchors.Right, new Vector2(-30f, -30f), new Vector2(240f, 100f));
        var practice = MenuSongsBuilder.PracticeButton(row.Transform);
        var (mark, remove) = MenuSongsBuilder.RowParts(row.Transform);
        var (cue, cueBar) = MenuPreviewBuilder.RowParts(row);
        var item = row.AddComponent<SongItem>(s =>
        {
            s.txtName = name;
            s.txtAuthor = author;
            s.txtBest = best;
            s.btnPlay = play;
            s.btnLevel = level;
            s.txtRating = rating;
            s.txtLevel = levelName;
            s.btnPractice = practice;
            s.txtLocal = mark;
            s.btnRemove = remove;
            s.previewCue = cue;
            s.imgPreview = cueBar;
        });
        // Hidden only after its parts are in place and wired, so the unfilled row does not show up
        // in the list.
        row.SetActive(false);
        return item;
    }

    /// <summary>
    /// A widget across a share of the panel's width (from and to as fractions), inset from the share's
    /// edges: the menu's rows of buttons narrow with the window and the UI scale instead of running into each other.
    /// </summary>
    public static void Column(RectTransform rt, float from, float to, float top, float height, float left, float right)
    {
        // Both anchors lie on the parent's top edge, so the height is absolute while the width is
        // the share minus both insets. SizeDelta is relative to the anchored span, hence the
        // negative sum: from 0.25 to 0.75 of 1080 with insets of 60 gives 540 - 120 = 420. Insets
        // larger than the share would give a negative width.
        rt.AnchorMin = new Vector2(from, 0f);
        rt.AnchorMax = new Vector2(to, 0f);
        rt.Pivot = UiAnchors.TopLeft;
        rt.AnchoredPosition = new Vector2(left, top);
        rt.SizeDelta = new Vector2(-(left + right), height);
    }

    /// <summary>One left-aligned, unwrapped line of a song row, between the disc and the row's buttons.</summary>
    private static UiText RowLine(Transform row, string name, string text, float size, Color color, float top, float bottom, bool bold = true)
    {
        var line = UiTheme.Text(name, row, text, size, color, bold);
        line.HorizontalAlign = UiHorizontalAlign.Left;
        line.Wrap = false;
        // The left inset clears the disc, which ends at 26 + 130 = 156. The right one clears the
        // remove button, whose far side is 290 + 84 = 374 in from the edge.
        line.RectTransform.StretchToParent(180f, top, 400f, bottom);
        return line;
    }
}
