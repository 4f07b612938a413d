/*
 * Builds the pet showroom in three layers: the 3D stage with the pets, a backdrop canvas sorted
 * behind it, and a canvas with the controls. Stage runs first and returns the pets' animators;
 * Build then makes the widgets and gives everything to one Controller, which the roster and
 * keyboard components also refer to. Much of the wiring goes by position: pets, ids and names
 * share one order, as do backdrop pictures and their buttons, and the pose buttons follow
 * AnimButtons. A change to one of these lists has to be carried through to its partners.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Content.Pictures;
using Kobu.Game.Menu;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>
/// The pet showroom (build index 2): every pet model on a podium before a painted backdrop, the
/// animation, backdrop and page buttons, Select, and the way back to the game scene.
/// </summary>
public static class ShowroomSceneBuilder
{
    public const int BuildIndex = SceneIndex.Showroom;

    /// <summary>The animation buttons in screen order, with their keyboard digits 1 to 6.</summary>
    public static IReadOnlyList<string> AnimButtons { get; } =
        [PetStates.Attack, PetStates.Run, PetStates.Drunk, PetStates.Sit, PetStates.Excited, PetStates.Idle];

    /// <summary>
    /// The plain entry point: it builds with a login and drops the returned parts, for callers that
    /// need just the scene.
    /// </summary>
    public static void Build(GameStartup startup) => Build(startup, haveLogin: true);

    /// <summary>The scene; <paramref name="haveLogin"/> off pages through every model (a preview without a session).</summary>
    public static ShowroomParts Build(GameStartup startup, bool haveLogin)
    {
        SystemsBuilder.Build(startup);
        var stage = Stage();

        // A canvas of its own, because the sort order applies to a whole canvas and the pets must
        // appear between the backdrop and the controls.
        var backdrop = UiFactory.CreateCanvas("ShowroomBackdrop", Canvas.BackdropSortOrder);
        var pictures = ShowroomPictures.All;
        // The first picture is the starting backdrop, so the picture list must hold at least one
        // or this line throws.
        var image = UiFactory.CreateImage("Backdrop", backdrop.Transform, Color.White, pictures[0]);
        image.RaycastTarget = false;
        image.RectTransform.StretchToParent();

        var canvas = UiFactory.CreateCanvas("Showroom");
        var root = canvas.Transform;
        var back = UiTheme.Button("BackToMenu", root, Texts.Get("common.menu"), UiTheme.Secondary, new Vector2(220f, 100f), 40f);
        back.RectTransform.Place(UiAnchors.TopLeft, new Vector2(30f, 50f), new Vector2(220f, 100f));
        var title = UiTheme.Text("Title", root, Texts.Get("showroom.title"), 84f, Color.White, bold: true);
        title.Effect = UiTextEffect.Outline;
        title.EffectColor = UiTheme.Secondary;
        title.RectTransform.AnchorTop(110f, 45f, 270f);
        var name = UiTheme.Text("PetName", root, "", 68f, Color.White, bold: true);
        name.Effect = UiTextEffect.Outline;
        name.EffectColor = UiTheme.Ink.WithAlpha(0.85f);
        name.RectTransform.AnchorTop(90f, 175f, 60f);
        // Under the name while the shown pet is the one that runs the songs.
        var runner = UiFactory.CreateImage("Runner", root, UiTheme.Gold, Sprite.ForShape(SpriteShape.RoundedRect));
        runner.CornerRadius = 32f;
        runner.RaycastTarget = false;
        runner.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 275f), new Vector2(380f, 64f));
        var runnerText = UiTheme.Text("Text", runner.Transform, Texts.Get("showroom.runnerMark"), UiTheme.Small, UiTheme.Ink, bold: true);
        runnerText.RaycastTarget = false;
        // The mark starts hidden and goes to the controller as objRunner, since at this point no
        // pet has been chosen for show.
        runner.SceneObject.SetActive(false);

        // The offsets mirror each other: 40 in from the left edge and -40 in from the right one.
        var previous = Arrow(root, "Previous", SpriteShape.ArrowLeft, UiAnchors.Left, 40f);
        var next = Arrow(root, "Next", SpriteShape.ArrowRight, UiAnchors.Right, -40f);

        var empty = UiFactory.CreateImage("Empty", root, UiTheme.Card.WithAlpha(0.92f), Sprite.ForShape(SpriteShape.RoundedRect));
        empty.CornerRadius = 48f;
        empty.RectTransform.Center(new Vector2(860f, 330f), new Vector2(0f, -160f));
        var emptyLine = UiTheme.Text("Line", empty.Transform, Texts.Get("showroom.empty"), UiTheme.Heading, UiTheme.Ink, bold: true);
        emptyLine.RectTransform.AnchorTop(90f, 70f, 30f);
        var emptyHint = UiTheme.Text("Hint", empty.Transform, Texts.Get("showroom.emptyHint"), UiTheme.Small, UiTheme.InkSoft);
        emptyHint.RectTransform.AnchorTop(100f, 170f, 50f);
        // The empty-roster card is built in full and then hidden, so showing it later through
        // objEmpty takes just a switch.
        empty.SceneObject.SetActive(false);

        // One light card under the bottom controls keeps their labels readable over any backdrop.
        var controls = UiFactory.CreateImage("Controls", root, UiTheme.Card.WithAlpha(0.86f), Sprite.ForShape(SpriteShape.RoundedRect));
        controls.CornerRadius = 56f;
        // Stands 210 above the bottom edge. The Select button below takes 50 + 130 = 180 of that,
        // which leaves a gap of 30.
        controls.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -210f), new Vector2(1000f, 600f));
        // Narrower than the panel in a narrow window or at a large UI scale: it shrinks to the width.
        controls.SceneObject.AddComponent<UiFitInside>();
        var backdropsLabel = UiTheme.Text("BackdropsLabel", controls.Transform, Texts.Get("showroom.backdrop"), UiTheme.Small, UiTheme.InkSoft, bold: true);
        backdropsLabel.RectTransform.AnchorTop(44f, 24f, 40f);
        var bgButtons = new List<UiButton>();
        for (var i = 0; i < pictures.Count; i++)
        {
            // Centres the row for any number of pictures: four give x -300, -100, 100 and 300.
            // Five span 950 of the card's 1000; a sixth would run past its edges.
            var x = (i - (pictures.Count - 1) * 0.5f) * 200f;
            var button = UiFactory.CreateButton("Backdrop" + i, controls.Transform, "", Color.White);
            button.RectTransform.Place(UiAnchors.Top, new Vector2(x, 78f), new Vector2(150f, 200f));
            button.Colors = new UiStateColors
            {
                Normal = Color.White,
                Hovered = new Color(0.92f, 0.92f, 0.95f),
                Pressed = new Color(0.8f, 0.8f, 0.85f),
                // The backdrop in use: a dimmer face with a ring round it.
                Disabled = new Color(0.62f, 0.62f, 0.7f),
            };
            // The rounded face and ring are set just when the button carries a UiImage; without
            // one it keeps its plain look.
            if (button.GetComponent<UiImage>() is { } face)
            {
                face.CornerRadius = 24f;
                face.OutlineColor = UiTheme.Secondary;
                face.OutlineWidth = 5f;
            }
            // Button i belongs to picture i. The controller gets both lists and no other link
            // between them.
            bgButtons.Add(button);
        }
        var animsLabel = UiTheme.Text("AnimsLabel", controls.Transform, Texts.Get("showroom.pose"), UiTheme.Small, UiTheme.InkSoft, bold: true);
        animsLabel.RectTransform.AnchorTop(44f, 300f, 40f);
        var anims = new List<UiButton>();
        for (var i = 0; i < AnimButtons.Count; i++)
        {
            var animName = AnimButtons[i];
            // Lays the poses out three to a row. For i = 4 the column is 1 and the row is 1, so x
            // is 0 and y is 354 + 112 = 466, and the label shows the number 5. Two rows end at
            // 562, inside the card's 600; a third would not fit.
            var x = (i % 3 - 1) * 310f;
            var y = 354f + i / 3 * 112f;
            var button = UiTheme.Button("Anim" + animName, controls.Transform, Texts.Format("showroom.poseButton", ("number", i + 1), ("pose", Texts.Find("showroom.pose." + animName, animName))), UiTheme.Primary, new Vector2(290f, 96f), 38f);
            button.RectTransform.Place(UiAnchors.Top, new Vector2(x, y), new Vector2(290f, 96f));
            anims.Add(button);
        }
        var select = UiTheme.Button("Select", root, Texts.Get("showroom.select"), UiTheme.Success, new Vector2(760f, 130f), 46f);
        select.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -50f), new Vector2(760f, 130f));
        select.SceneObject.AddComponent<UiFitInside>();

        var rotate = canvas.SceneObject.AddComponent<RotateKobu>();
        // Added after the widgets because it takes nearly all of them. Mind two similar names:
        // btnBack pages to the previous pet, while btnBackSc is the button that leaves for the
        // menu.
        var controller = canvas.SceneObject.AddComponent<Controller>(c =>
        {
            c.listDog = stage.Models;
            // Ids and names are read from DesignIds in the same order in which Stage made the
            // models, so one index picks a pet's model, id and name.
            c.listIDDog = [.. PetModels.DesignIds];
            c.listNameDog = [.. PetModels.DesignIds.Select(PetModels.NameOf)];
            // These indexes repeat the order of AnimButtons: Attack, Run, Drunk, Sit, Excited,
            // Idle. Reordering that list without changing these lines would tie buttons to the
            // wrong poses, and a shorter list would throw here.
            c.btnAtk = anims[0];
            c.btnRun = anims[1];
            c.btnDrunk = anims[2];
            c.btnSit = anims[3];
            c.btnExcited = anims[4];
            c.btnIdle = anims[5];
            c.btnNext = next;
            c.btnBack = previous;
            c.nowAnim = PetStates.Idle;
            // Copied into a new list, so the controller does not hold the shared picture
            // collection itself.
            c.listSprBG = [.. pictures];
            c.imgBG = image;
            c.rotate = rotate;
            c.listBtnBG = bgButtons;
            c.btnBackSc = back;
            c.btnSelect = select;
            c.haveLogin = haveLogin;
            c.txtName = name;
            c.objEmpty = empty.SceneObject;
            // Just the lower card with the backdrops and poses; Select and the arrows are handed
            // over separately.
            c.listPetControls = [controls.SceneObject];
            c.objRunner = runner.SceneObject;
            // UiTheme.Button returns the button and not its label, so the text is looked up among
            // the button's children.
            c.txtSelect = select.SceneObject.GetComponentInChildren<UiText>();
        });
        canvas.SceneObject.AddComponent<ShowroomRoster>(r => r.controller = controller);
        canvas.SceneObject.AddComponent<ShowroomKeyboard>(k => k.controller = controller);
        // Left and Right page the pets, so the keyboard reaches the rest by Tab, Up and Down.
        canvas.SceneObject.AddComponent<UiNavigation>(n =>
        {
            n.First = select;
            n.HorizontalArrowKeys = false;
        });
        return new ShowroomParts(controller, stage.Models, anims, bgButtons);
    }

    /// <summary>The pets on a podium, framed and lit as the login screen's pet.</summary>
    private static ShowroomStage Stage()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 1.5f, -4.5f);
        camera.Transform.LookAt(new Vector3(0f, -0.12f, 0f));
        // The painted backdrop behind the scene is the sky; the camera only clears.
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 42f;
            c.SkyGradient = false;
        });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var podium = new SceneObject("Podium");
        podium.Transform.Position = new Vector3(0f, 0f, 0f);
        ModelBuilder.AddPart(podium, "Top", PrimitiveMesh.Cylinder, new Vector3(0f, -0.06f, 0f), new Vector3(1.3f, 0.12f, 1.3f), UiTheme.V(Color.FromHex("#FFF3E0")));
        ModelBuilder.AddPart(podium, "Rim", PrimitiveMesh.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(1.4f, 0.18f, 1.4f), UiTheme.V(UiTheme.Secondary));
        var models = new List<Animator>();
        foreach (var design in PetModels.DesignIds)
        {
            // The pets become children of the podium and share its centre, so they stand inside
            // one another until all but one are hidden.
            var pet = World.Current.Instantiate(PetModels.CreateTemplate(design), podium.Transform);
            pet.Transform.LocalPosition = Vector3.Zero;
            // A half turn points the model's own forward axis at the camera, which stands at
            // negative z.
            pet.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            // Every pet starts switched off; which one appears is decided after the build, not
            // here.
            pet.SetActive(false);
            // Each pet template must carry an Animator. The mark after the call checks nothing at
            // run time, so a missing one would enter the list as null and fail later, where it is
            // used.
            models.Add(pet.GetComponent<Animator>()!);
        }
        return new ShowroomStage(models);
    }

    private static UiButton Arrow(Transform root, string name, SpriteShape shape, Vector2 anchor, float x)
    {
        var button = UiTheme.Button(name, root, "", UiTheme.Secondary, new Vector2(130f, 130f));
        // The shared height of -260 lifts both arrows above the middle of the screen; the caller's
        // anchor and x choose the side.
        button.RectTransform.Place(anchor, new Vector2(x, -260f), new Vector2(130f, 130f));
        var icon = UiFactory.CreateImage("Icon", button.Transform, Color.White, Sprite.ForShape(shape));
        // The icon lies over the button's face, so it lets presses through to the button. The
        // insets of 34 leave it 130 - 68 = 62 wide and high.
        icon.RaycastTarget = false;
        icon.RectTransform.StretchToParent(34f, 34f, 34f, 34f);
        return button;
    }
}
