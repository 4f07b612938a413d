/*
 * Registers the builders of two popups with Resources and builds their object trees. Register only
 * stores the builders; a popup is made when its builder is run. Both builders work in the same
 * order: root and card, then the controls, then a controller on the root whose fields are filled
 * with those controls. The scoreboard goes further, with a hidden row for its controller to use as
 * a template, and a second page with tabs that ClassicPage adds once the list and its controller
 * exist.
 */
namespace Kobu.Game.Content.Popups;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Leaderboard;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The account-creation and scoreboard popup templates.</summary>
public static class AccountPopups
{
    /// <summary>
    /// The settings are captured by the scoreboard's builder and used only when it runs, so null is
    /// refused here, at registration, and not later when the popup is built. The key is the prefix
    /// plus the popup's name, so whoever loads a template has to form it the same way.
    /// </summary>
    public static void Register(OlderServiceSettings older)
    {
        ArgumentNullException.ThrowIfNull(older);
        Resources.Register(PopUp.TemplatePrefix + PopUpName.CreateAccount, () => CreateAccount());
        Resources.Register(PopUp.TemplatePrefix + PopUpName.Leaderboard, () => LeaderBoard(older));
    }

    private static SceneObject CreateAccount()
    {
        var root = PopupTemplates.Root(PopUpName.CreateAccount, UiTheme.Dim);
        var (card, _) = PopupTemplates.Card(root, new Vector2(900f, 980f), Texts.Get("account.heading"), 50f);
        var hint = UiTheme.Text("Rules", card.Transform, Texts.Get("account.rules"), UiTheme.Small, UiTheme.InkSoft);
        hint.RectTransform.AnchorTop(60f, 165f, 40f);
        var name = UiFactory.CreateInputField("UserName", card.Transform, Texts.Get("login.userName"));
        name.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 270f), new Vector2(760f, 120f));
        name.CharacterLimit = 24;
        var password = UiFactory.CreateInputField("PassWord", card.Transform, Texts.Get("login.password"), isPassword: true);
        password.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 430f), new Vector2(760f, 120f));
        password.CharacterLimit = 128;
        var create = UiTheme.Button("Create", card.Transform, Texts.Get("account.create"), UiTheme.Primary, new Vector2(560f, 140f), 50f);
        create.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 620f), new Vector2(560f, 140f));
        var close = PopupTemplates.CloseButton(card.Transform, Texts.Get("common.cancel"), muted: true);
        // The controller finds its controls through these fields, not by searching the tree, so a
        // control added to the card must also be assigned here.
        root.AddComponent<CreateAccountController>(c =>
        {
            c.btn_CreateAccount = create;
            c.userName = name;
            c.passWord = password;
            c.btnClose = close;
        });
        return root;
    }

    /// <summary>
    /// Order matters: the row needs the list as its parent, the controller needs the row, and
    /// ClassicPage needs both the controller and the heading.
    /// </summary>
    private static SceneObject LeaderBoard(OlderServiceSettings older)
    {
        var root = PopupTemplates.Root(PopUpName.Leaderboard, UiTheme.Dim);
        var (card, heading) = PopupTemplates.Card(root, new Vector2(940f, 1500f), Texts.Get("scores.topHeading"), 40f);
        var empty = UiTheme.Text("Empty", card.Transform, Texts.Get("scores.empty"), UiTheme.Body, UiTheme.InkSoft);
        empty.RectTransform.AnchorTop(160f, 320f, 80f);
        var list = UiFactory.CreateScrollList("Rows", card.Transform, spacing: 14f, padding: 24f);
        // Room under the list for the player's own place on a song's board.
        list.RectTransform.StretchToParent(20f, 250f, 20f, 270f);
        list.ScrollbarColor = UiTheme.Muted;
        var row = Row(list.Transform);
        var close = PopupTemplates.CloseButton(card.Transform, Texts.Get("common.close"));
        // The note is handed over together with the list whose rows decide about it. The hidden
        // template row is also a child of that list, so the list has a child before any rank is
        // added.
        root.AddComponent<EmptyListNote>(n =>
        {
            n.list = list.Transform;
            n.note = empty.SceneObject;
        });
        var mine = UiTheme.Text("Mine", card.Transform, "", UiTheme.Body, UiTheme.Primary, bold: true);
        mine.RectTransform.AnchorBottom(60f, 200f, 40f);
        // Starts hidden and without text; the controller receives it as txtMine.
        mine.SceneObject.SetActive(false);
        // Kept in a variable because the page switcher made in ClassicPage needs the same
        // controller.
        var board = root.AddComponent<LeaderBoardController>(c =>
        {
            c.itemTemplate = row;
            c.contentTrans = list.Transform;
            c.btnClose = close;
            c.txtMine = mine;
        });
        // Comes last so that the page is added to the card after the list, which it has to cover.
        ClassicPage(root, card, heading, older, board);
        return root;
    }

    /// <summary>Tabs under the heading and the "Classic" page: an opaque panel over the list with the older ranking.</summary>
    private static void ClassicPage(SceneObject root, UiImage card, UiText heading, OlderServiceSettings older, LeaderBoardController board)
    {
        // The three tabs are 270 wide with centres 290 apart, which leaves gaps of 20 and takes
        // 850 of the card's 940. All start in the selected colour; ScoreboardPages gets both
        // colours to tell them apart.
        var top = UiTheme.Button("TopTab", card.Transform, Texts.Get("scores.topTab"), UiTheme.Secondary, new Vector2(270f, 70f), 32f);
        top.RectTransform.Place(UiAnchors.Top, new Vector2(-290f, 160f), new Vector2(270f, 70f));
        var song = UiTheme.Button("SongTab", card.Transform, Texts.Get("scores.songTab"), UiTheme.Secondary, new Vector2(270f, 70f), 32f);
        song.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 160f), new Vector2(270f, 70f));
        var classic = UiTheme.Button("ClassicTab", card.Transform, Texts.Get("scores.classicTab"), UiTheme.Secondary, new Vector2(270f, 70f), 32f);
        classic.RectTransform.Place(UiAnchors.Top, new Vector2(290f, 160f), new Vector2(270f, 70f));
        var page = UiFactory.CreateImage("ClassicPage", card.Transform, UiTheme.Card, Sprite.ForShape(SpriteShape.RoundedRect));
        page.CornerRadius = 30f;
        // Same insets as the list except at the bottom, 200 against 270, so the page also covers
        // the 70 units under the list that are left for the player's own place.
        page.RectTransform.StretchToParent(20f, 250f, 20f, 200f);
        var template = RankingBlockBuilder.Build(page.Transform, older);
        template.GetComponent<RectTransform>()!.StretchToParent(20f, 20f, 20f, 20f);
        // Template and page are both switched off, so the popup starts with the list in view. The
        // switcher gets them as two separate references, and showing the page alone does not show
        // the template.
        template.SceneObject.SetActive(false);
        page.SceneObject.SetActive(false);
        root.AddComponent<ScoreboardPages>(p =>
        {
            p.btnTop = top;
            p.btnClassic = classic;
            p.btnSong = song;
            p.board = board;
            p.songHeading = Texts.Get("scores.songHeading");
            p.classicPage = page.SceneObject;
            p.classicTemplate = template;
            p.selectedColor = UiTheme.Secondary;
            p.otherColor = UiTheme.Muted;
            p.heading = heading;
            // Read back from the heading while it still holds the text Card gave it. Taken after a
            // page change, it could be another page's heading.
            p.topHeading = heading.Text;
            p.classicHeading = Texts.Get("scores.classicHeading");
        });
    }

    /// <summary>
    /// Builds the one row that serves as the pattern for ranks. Its texts are placeholders, and the
    /// RankItem holds references to the three labels so that a rank can be filled in without
    /// looking them up by name.
    /// </summary>
    private static RankItem Row(Transform list)
    {
        var row = new SceneObject("RankRow", list);
        row.AddComponent<RectTransform>(static rt => rt.SizeDelta = new Vector2(0f, 120f));
        row.AddComponent<UiImage>(static i =>
        {
            i.Color = UiTheme.CardTint;
            i.CornerRadius = 30f;
            i.Sprite = Sprite.ForShape(SpriteShape.RoundedRect);
            // Row and badge take no pointer hits, which leaves them to the scroll list behind.
            i.RaycastTarget = false;
        });
        var badge = UiFactory.CreateImage("Badge", row.Transform, UiTheme.Secondary, Sprite.ForShape(SpriteShape.Circle));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(UiAnchors.Left, new Vector2(24f, 0f), new Vector2(84f, 84f));
        var order = UiTheme.Text("Order", badge.Transform, "1", 40f, Color.White, bold: true);
        var name = UiTheme.Text("Name", row.Transform, "", UiTheme.Body, UiTheme.Ink, bold: true);
        name.HorizontalAlign = UiHorizontalAlign.Left;
        name.Wrap = false;
        // The left inset clears the badge, which ends at 24 + 84 = 108. On a row 852 wide (940
        // less insets of 20 and padding of 24 on both sides) the name ends at 572 and the score
        // starts at 600. Wrapping is off, so a long name stays on one line.
        name.RectTransform.StretchToParent(140f, 0f, 280f, 0f);
        var score = UiTheme.Text("Score", row.Transform, "0", UiTheme.Body, UiTheme.Primary, bold: true);
        score.HorizontalAlign = UiHorizontalAlign.Right;
        score.RectTransform.StretchToParent(600f, 0f, 36f, 0f);
        var item = row.AddComponent<RankItem>(r =>
        {
            r.rankOrder = order;
            r.playerName = name;
            r.score = score;
        });
        // Switched off so the pattern does not show up as a rank itself; a row made from it has to
        // be switched on.
        row.SetActive(false);
        return item;
    }
}
