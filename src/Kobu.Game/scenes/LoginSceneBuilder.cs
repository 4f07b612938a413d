/*
 * Assembles the login scene in code: the shared systems first, then a small 3D backdrop, then a
 * canvas with the title and the sign-in card. The card's fields and buttons are created one by one
 * and handed to UILoginController, which gets the sign-in button, the inputs and the notice text.
 * The keyboard helper needs that controller, so it is added afterwards. Creating an account and
 * the classic sign-in are wired here with listeners instead, one opening a pop-up and the other
 * loading another scene.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>The login scene (build index 0), where the game opens.</summary>
public static class LoginSceneBuilder
{
    public const int BuildIndex = SceneIndex.Login;

    public static void Build(GameStartup startup)
    {
        SystemsBuilder.Build(startup);
        Backdrop();

        var canvas = UiFactory.CreateCanvas("Login");
        var root = canvas.Transform;
        var title = UiTheme.Text("Title", root, Texts.Get("login.title"), 150f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(190f, 90f, 40f);
        title.Overflow = UiTextOverflow.Shrink;
        var tagline = UiTheme.Text("Tagline", root, Texts.Get("login.tagline"), UiTheme.Body, Color.White, bold: true);
        tagline.Effect = UiTextEffect.Shadow;
        tagline.EffectColor = UiTheme.Ink.WithAlpha(0.5f);
        tagline.RectTransform.AnchorTop(70f, 262f, 40f);
        tagline.Overflow = UiTextOverflow.Shrink;

        // Opaque, so the island behind its top edge does not show through the heading.
        var card = UiFactory.CreateImage("Card", root, UiTheme.Card, Sprite.ForShape(SpriteShape.RoundedRect));
        card.CornerRadius = 56f;
        // Y grows downward, so a negative offset from a bottom anchor lifts the card. The offsets
        // of the parts inside assume this height of 1060.
        card.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -90f), new Vector2(940f, 1060f));
        // Below the title and tagline at any window shape and UI scale: the card shrinks to the room left.
        card.SceneObject.AddComponent<UiFitInside>(f =>
        {
            f.Margin = 20f;
            // Tied to the lines above the card: the tagline starts at 262 and is 70 high, so it
            // ends at 332. Moving or enlarging either line means revisiting this number.
            f.ReserveTop = 330f;
            f.ReserveBottom = 70f;
        });
        var heading = UiTheme.Text("Heading", card.Transform, Texts.Get("login.heading"), UiTheme.Heading, UiTheme.Ink, bold: true);
        heading.RectTransform.AnchorTop(90f, 40f);

        var name = UiFactory.CreateInputField("UserName", card.Transform, Texts.Get("login.userName"));
        name.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 150f), new Vector2(800f, 120f));
        name.CharacterLimit = 24;
        var password = UiFactory.CreateInputField("PassWord", card.Transform, Texts.Get("login.password"), isPassword: true);
        password.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 300f), new Vector2(800f, 120f));
        password.CharacterLimit = 128;
        var remember = UiFactory.CreateToggle("KeepLogin", card.Transform, Texts.Get("login.remember"));
        // A width of 500 centred at -150 runs from -400 to 100, which lines the toggle up with the
        // left edge of the 800-wide fields.
        remember.RectTransform.Place(UiAnchors.Top, new Vector2(-150f, 450f), new Vector2(500f, 80f));
        var signIn = UiTheme.Button("SignIn", card.Transform, Texts.Get("login.signIn"), UiTheme.Primary, new Vector2(800f, 140f), 54f);
        signIn.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 570f), new Vector2(800f, 140f));
        var create = UiTheme.Button("CreateAccount", card.Transform, Texts.Get("login.createAccount"), UiTheme.Secondary, new Vector2(800f, 110f), 42f);
        create.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 735f), new Vector2(800f, 110f));
        // A small text link, not a third big button: the older service is a side door.
        var classic = UiFactory.CreateButton("ClassicSignIn", card.Transform, Texts.Get("login.classic"), new Color(1f, 1f, 1f, 0f), UiTheme.Small);
        // The column is full at this point: the link ends at 850 + 60 = 910, and the wallet
        // buttons begin at 1060 - 50 - 100 = 910. Another row needs a taller card or smaller gaps.
        classic.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 850f), new Vector2(420f, 60f));
        UiTheme.Label(classic, UiTheme.Secondary);

        var walletA = UiTheme.Button("WalletA", card.Transform, Texts.Get("login.walletFox"), UiTheme.Muted, new Vector2(390f, 100f), 32f);
        // Two buttons of 390 centred at -205 and 205 cover -400 to -10 and 10 to 400, so the pair
        // keeps the outer edges of the fields above with a gap of 20 between them.
        walletA.RectTransform.Place(UiAnchors.Bottom, new Vector2(-205f, -50f), new Vector2(390f, 100f));
        walletA.Interactable = false;
        UiTheme.Label(walletA, UiTheme.InkSoft);
        var walletB = UiTheme.Button("WalletB", card.Transform, Texts.Get("login.walletTrust"), UiTheme.Muted, new Vector2(390f, 100f), 32f);
        walletB.RectTransform.Place(UiAnchors.Bottom, new Vector2(205f, -50f), new Vector2(390f, 100f));
        walletB.Interactable = false;
        UiTheme.Label(walletB, UiTheme.InkSoft);

        var connect = UiFactory.CreateRect("ConnectWallet", root);
        connect.SceneObject.SetActive(false);

        // In the card's head, in the heading's place: it stays with the card however the card is shrunk.
        var notice = UiFactory.CreateImage("NoticePanel", card.Transform, UiTheme.Danger, Sprite.ForShape(SpriteShape.RoundedRect));
        notice.CornerRadius = 36f;
        // Covers 16 to 144, which hides the heading's strip (40 to 130) and stops just short of
        // the user name field at 150.
        notice.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 16f), new Vector2(900f, 128f));
        var noticeText = UiTheme.Text("Text", notice.Transform, "", UiTheme.Small, Color.White, bold: true);
        // The right inset of 120 keeps the words clear of the dismiss button, which reaches 24 +
        // 90 = 114 in from that edge.
        noticeText.RectTransform.StretchToParent(40f, 10f, 120f, 10f);
        var dismiss = UiTheme.Button("Dismiss", notice.Transform, "✕", UiTheme.Ink.WithAlpha(0.35f), new Vector2(90f, 90f), 44f);
        dismiss.RectTransform.Place(UiAnchors.Right, new Vector2(-24f, 0f), new Vector2(90f, 90f));
        dismiss.AddListener(() => notice.SceneObject.SetActive(false));
        // Heading and notice share one strip, so the inverted link makes the heading give way
        // while the notice is up and return once it is dismissed.
        notice.SceneObject.AddComponent<ShowWith>(w =>
        {
            w.objects = [heading.SceneObject];
            w.invert = true;
        });
        notice.SceneObject.SetActive(false);

        var controller = canvas.SceneObject.AddComponent<UILoginController>(c =>
        {
            c.btn_Login = signIn;
            c.txt_Noti = noticeText;
            c.userName = name;
            c.passWord = password;
            c.keepLogin = remember;
            c.objConnectWallet = connect.SceneObject;
            c.metamaskLogin = walletA;
            c.trustwalletLogin = walletB;
        });
        canvas.SceneObject.AddComponent<LoginKeyboard>(k => k.login = controller);
        // The pop-up host is looked up at the press, not while the scene is being built; if there
        // is none at that moment, the press does nothing.
        create.AddListener(() => PopUp.Instance?.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount, false));
        classic.AddListener(() => World.Current.Scenes.LoadScene(OlderLoginSceneBuilder.BuildIndex));
    }

    /// <summary>A pet bouncing on a grassy island under the sky, behind the sign-in card.</summary>
    private static void Backdrop()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 2.5f, -6.9f);
        // The aim is at y -0.4 while the island stands at 0.55, so the island appears above the
        // middle of the view, where the card leaves room for it.
        camera.Transform.LookAt(new Vector3(0f, -0.4f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Color.FromHex("#6BC4FF"));
            c.SkyBottomColor = UiTheme.V(Color.FromHex("#FFD9EC"));
        });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        var island = new SceneObject("Island");
        island.Transform.Position = new Vector3(0f, 0.55f, 0f);
        // For a cylinder one unit high and centred on its origin, the top lands at -0.12 + 0.24 /
        // 2 = 0, the island's own origin. That is why the pet can stand at local zero; a thicker
        // slab needs its centre lowered by half as much.
        ModelBuilder.AddPart(island, "Grass", PrimitiveMesh.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(1.5f, 0.24f, 1.5f), UiTheme.V(Color.FromHex("#7BD389")));
        // The half turn about X points the cone's tip down, giving the island its tapering
        // underside.
        ModelBuilder.AddPart(island, "Soil", PrimitiveMesh.Cone, new Vector3(0f, -0.55f, 0f), new Vector3(1.4f, 0.65f, 1.4f), UiTheme.V(Color.FromHex("#B07A4F")), new Vector3(180f, 0f, 0f));
        var pet = World.Current.Instantiate(PetModels.CreateTemplate(1), island.Transform);
        pet.Transform.LocalPosition = Vector3.Zero;
        // Turns the pet's local +Z towards the camera, which stands on the negative Z side.
        pet.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // A pet without an Animator is left in its still pose.
        pet.GetComponent<Animator>()?.Play("Excited");
    }
}
