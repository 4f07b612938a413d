/*
 * Lays out the classic sign-in screen and connects its widgets to the components that run it.
 * Build works from top to bottom: camera and title, the sign-in card, the ranking card, the notice
 * panel, then the controller, keyboard, navigation and web objects. Later steps take widgets made
 * by earlier ones, so a component has to be added after the things it is given. The start-up
 * record's Older settings feed the ranking block, the login controller and the web address alike.
 * The caller gets back a record with the controller, ranking, notice and Back button.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;
using Kobu.Game.WebApi;

/// <summary>The older login screen: the classic sign-in, its notice panel and the classic ranking.</summary>
public static class OlderLoginSceneBuilder
{
    public const int BuildIndex = SceneIndex.OlderLogin;

    public static OlderLoginScene Build(GameStartup startup)
    {
        // Checked before SystemsBuilder runs, so a null start-up record throws before any scene
        // object is made.
        ArgumentNullException.ThrowIfNull(startup);
        SystemsBuilder.Build(startup);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Color.FromHex("#3E2F8F"));
            c.SkyBottomColor = UiTheme.V(Color.FromHex("#8FD3FF"));
        });

        var canvas = UiFactory.CreateCanvas("OlderLogin");
        var root = canvas.Transform;
        var title = UiTheme.Text("Title", root, Texts.Get("classic.title"), 110f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(120f, 70f);

        var card = UiTheme.CardPanel("Card", root, new Vector2(940f, 640f));
        // The card covers y 220 to 860, and the ranking card starts at 900. Inside it the name
        // field takes 140 to 250, the password 280 to 390 and the sign-in button 400 to 510, which
        // leaves the foot for Back.
        card.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 220f), new Vector2(940f, 640f));
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("login.classic"), UiTheme.Heading, UiTheme.Ink, bold: true);
        heading.RectTransform.AnchorTop(80f, 36f);
        var name = UiFactory.CreateInputField("UserName", card.Transform, Texts.Get("login.userName"));
        name.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 140f), new Vector2(800f, 110f));
        name.CharacterLimit = 24;
        var password = UiFactory.CreateInputField("PassWord", card.Transform, Texts.Get("login.password"), isPassword: true);
        password.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 280f), new Vector2(800f, 110f));
        password.CharacterLimit = 128;
        var signIn = UiTheme.Button("SignIn", card.Transform, Texts.Get("login.signIn"), UiTheme.Secondary, new Vector2(800f, 110f), 50f);
        signIn.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 400f), new Vector2(800f, 110f));
        var back = UiTheme.Button("Back", card.Transform, Texts.Get("common.back"), UiTheme.Muted, new Vector2(300f, 70f), 34f);
        back.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -28f), new Vector2(300f, 70f));
        UiTheme.Label(back, UiTheme.Ink);

        var board = UiTheme.CardPanel("RankingCard", root, new Vector2(940f, 900f));
        board.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 900f), new Vector2(940f, 900f));
        var boardHeading = UiTheme.Text("Heading", board.Transform, Texts.Get("classic.ranking"), UiTheme.Body, UiTheme.Secondary, bold: true);
        boardHeading.RectTransform.AnchorTop(70f, 24f);
        var ranking = RankingBlockBuilder.Build(board.Transform, startup.Older);
        // The block must carry a RectTransform, or this line throws on null. The top inset of 110
        // clears the heading, which ends at 24 + 70 = 94.
        ranking.GetComponent<RectTransform>()!.StretchToParent(30f, 110f, 30f, 30f);

        var noticeBox = UiFactory.CreateImage("PanelNoti", root, UiTheme.Danger, Sprite.ForShape(SpriteShape.RoundedRect));
        noticeBox.CornerRadius = 36f;
        // Under the sign-in card, over the ranking's top: never over the fields the player types again.
        noticeBox.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 875f), new Vector2(940f, 220f));
        var noticeText = UiTheme.Text("Text", noticeBox.Transform, "", UiTheme.Small, Color.White, bold: true);
        // The bottom inset of 100 keeps the message off the OK button, which takes up 76 + 16 = 92
        // from the panel's lower edge.
        noticeText.RectTransform.StretchToParent(40f, 16f, 40f, 100f);
        var ok = UiTheme.Button("OK", noticeBox.Transform, Texts.Get("common.ok"), UiTheme.Ink.WithAlpha(0.35f), new Vector2(220f, 76f), 36f);
        ok.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -16f), new Vector2(220f, 76f));
        var noti = noticeBox.SceneObject.AddComponent<PanelNoti>(n =>
        {
            n.txtNoti = noticeText;
            n.btnOK = ok;
        });
        // Hidden last, once PanelNoti holds its text and button. Nothing in this builder shows it
        // again; that is left to whoever holds the noti reference.
        noticeBox.SceneObject.SetActive(false);

        // Its own root object: the controller outlives this scene, the screen's widgets do not.
        var controller = new SceneObject(nameof(LoginController)).AddComponent<LoginController>(c =>
        {
            c.inpUser = name;
            c.inpPass = password;
            c.btnLogin = signIn;
            c.noti = noti;
            c.older = startup.Older;
        });
        var keys = canvas.SceneObject.AddComponent<OlderLoginKeyboard>(k => k.login = controller);
        // Back runs the keyboard component's own method, so a change to how that method leaves the
        // screen changes the button too.
        back.AddListener(keys.Back);
        canvas.SceneObject.AddComponent<UiNavigation>(n => n.First = name);
        new SceneObject(nameof(WebApi)).AddComponent<WebApi>(w => w.baseUrl = startup.Older.UserUrl);
        return new OlderLoginScene(controller, ranking, noti, back);
    }
}
