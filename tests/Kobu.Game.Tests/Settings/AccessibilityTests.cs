/*
 * Runs the game in a headless GameSession against the class's shared server and reads the effect
 * of the accessibility options from the live scene: canvas scale, mesh names and colours,
 * transforms and the runner's list of bursts. The first test sets the options by clicking in the
 * popup, reached with Open, then restarts on the same data folder. Others write the static
 * AccessibilitySettings directly, after creating their session, either before GameScene.Load or on
 * a scene already loaded. ScaleWatch is attached to objects to keep a peak that a look after the
 * run would miss.
 */
namespace Kobu.Game.Tests.Settings;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The accessibility popup and what its options do to the run: gem shapes and palette, reduced motion, flashes, UI scale, the high-contrast track.</summary>
public class AccessibilityTests : IClassFixture<ServerFixture>
{
    private const int ShortSong = 8;

    private readonly ServerFixture _server;

    /// <summary>
    /// xUnit hands the same fixture to each test instance of this class, so the server is started
    /// once and players, not servers, keep the tests apart.
    /// </summary>
    public AccessibilityTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Takes the player's own way in: menu, settings panel, accessibility button. The loading popup
    /// has to be gone before the first click, and the scene must still show its menu.
    /// </summary>
    private static AccessibilityPanel Open(GameSession session, GameScene scene)
    {
        scene.WaitForLoadingPopup();
        session.Click(scene.Menu.btnSettings!);
        session.Click(session.Popup<SettingsPanel>(PopUpName.Settings)!.accessibility!);
        Assert.True(session.PopupShowing(PopUpName.Accessibility));
        return session.Popup<AccessibilityPanel>(PopUpName.Accessibility)!;
    }

    [Fact]
    public void EveryOptionSetInThePopupIsKeptAcrossARestartAndTheUiScaleReachesTheCanvases()
    {
        // Declared before both sessions and therefore disposed last. The first session sits in a
        // block of its own so that it has ended before the second opens the same folder.
        using var dataDir = new TempFolder("kobu-access");
        // A wide window, where the UI grows by the whole scale (a phone-shaped one only as far as the menu's rows allow).
        using (var first = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir.Path, ScreenWidth = 1280, ScreenHeight = 720 }))
        {
            first.NewSignedInPlayer();
            var scene = GameScene.Load(first);
            var panel = Open(first, scene);
            var hud = scene.Menu.btnSettings!.Canvas!;
            // Read before any option changes, because the canvas factor depends on the window as
            // well as on the UI scale. The later check is a ratio: designed times 1.5 at 150 %.
            var designed = hud.ScaleFactor;
            first.Click(panel.laneShapes!);
            first.Click(panel.palette!);
            first.Click(panel.reducedMotion!);
            first.Click(panel.highContrast!);
            for (var i = 0; i < 3; i++)
            {
                // Two steps reach the largest scale; the third is refused by the disabled button.
                first.Click(panel.scaleUp!);
            }
            Assert.False(panel.scaleUp!.Interactable);
            Assert.Equal("150 %", panel.scaleValue!.Text);
            Assert.Equal(Texts.Get("access.paletteSafe"), panel.palette!.SceneObject.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal(designed * 1.5f, hud.ScaleFactor, 4);
            Assert.True(first.World.ReducedMotion);
        }

        // This session keeps the default window, whose shape may limit how far a canvas grows, so
        // the UI system's own Scale is compared here and not a canvas factor.
        using var second = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir.Path });
        second.NewSignedInPlayer();
        var again = GameScene.Load(second);
        Assert.Equal(1.5f, second.World.GetSystem<UiSystem>()!.Scale);
        Assert.True(second.World.ReducedMotion);
        var reopened = Open(second, again);
        Assert.Equal((true, true, true), (reopened.laneShapes!.IsOn, reopened.reducedMotion!.IsOn, reopened.highContrast!.IsOn));
        Assert.Equal(GemPalette.ColourBlindSafe, AccessibilitySettings.GemPalette);
        // Down to the smallest scale, where the button stops.
        for (var i = 0; i < 4; i++)
        {
            second.Click(reopened.scaleDown!);
        }
        // Four presses are enough to go from 150 to 75, and the value must hold there with the
        // button disabled.
        Assert.Equal((75, "75 %", false), (AccessibilitySettings.UiScalePercent, reopened.scaleValue!.Text, reopened.scaleDown!.Interactable));
        Assert.Equal(0.75f, second.World.GetSystem<UiSystem>()!.Scale);
    }

    /// <summary>
    /// The four combinations of shapes on or off with either palette, so neither option can pass by
    /// leaning on the other.
    /// </summary>
    public static TheoryData<bool, GemPalette> Looks() => new()
    {
        { false, GemPalette.Standard },
        { true, GemPalette.Standard },
        { false, GemPalette.ColourBlindSafe },
        { true, GemPalette.ColourBlindSafe },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheLanesGemsDifferByShapeAndByTheChosenPalette(bool shapes, GemPalette palette)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Both options are written before the scene loads, so the gems are checked as the run
        // first builds them and no live change is involved.
        AccessibilitySettings.LaneShapes = shapes;
        AccessibilitySettings.GemPalette = palette;
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);

        var layout = scene.Map.Layout!;
        var normal = 0;
        for (var i = 0; i < scene.Map.notes.Count; i++)
        {
            // The layout and the map list the notes in the same order, so index i joins a gem's
            // lane to its scene object. Special notes are left out because the lane rules below
            // hold for normal gems only.
            var laid = layout.Notes[i];
            if (laid.Special)
            {
                continue;
            }
            normal++;
            var floating = scene.Map.notes[i].Transform.Find("Float")!;
            // Children without a MeshRenderer yield null and fall out in the same filter as hidden
            // ones, which is what makes the null-forgiving uses of r below sound.
            var shown = floating.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()).Where(r => r is { Visible: true }).ToList();
            // The shape check sorts these names, so the order of the children does not matter, but
            // it does rely on both body names sorting after "Glint".
            var names = shown.Select(r => r!.Name).ToList();
            if (shapes)
            {
                // One body: the lane's own shape in the lane's colour, beside the white glint.
                Assert.Equal(["Glint", laid.Right ? GemLook.DiamondName : GemLook.RoundName], names.Order().ToList());
                var body = shown.Single(r => r!.Name != "Glint")!;
                Assert.Equal(laid.Right ? PrimitiveMesh.Octahedron : PrimitiveMesh.Sphere, body.Mesh);
                Assert.Equal(GemLook.LaneColour(laid.Right, palette).ToVector4(), body.Color);
            }
            else
            {
                Assert.DoesNotContain(GemLook.RoundName, names);
                Assert.DoesNotContain(GemLook.DiamondName, names);
                // A gem's main mesh goes by one of three names depending on its design, so the
                // first visible one stands for its colour.
                var crystal = shown.First(r => r!.Name is "Crystal" or "Pavilion" or "Column")!;
                // The colour-blind palette fixes one colour per lane and can be matched exactly.
                // The standard palette can only be checked for using neither of the two safe
                // colours.
                if (palette == GemPalette.ColourBlindSafe)
                {
                    Assert.Equal(GemLook.LaneColour(laid.Right, palette).ToVector4(), crystal.Color);
                }
                else
                {
                    // As designed: the gem's own colour, whatever its lane.
                    Assert.DoesNotContain(crystal.Color, new[] { GemLook.SafeLeft.ToVector4(), GemLook.SafeRight.ToVector4() });
                }
            }
        }
        // Guards against a loop that skipped nearly everything and so proved nothing: at least six
        // normal gems must have been looked at.
        Assert.True(normal > 5, "the song has too few normal gems to tell the lanes apart");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionStillsTheTurningDecorThePulsingTreeTheSpringingLabelsAndTheCollectionBursts(bool reduced)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        AccessibilitySettings.ReducedMotion = reduced;
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        var decor = session.World.FindObjectsOfType<RotateObjects>().First(r => r.SceneObject.ActiveInHierarchy);
        var before = decor.Transform.LocalRotation;
        session.Host.RunFrames(10);
        // Comparing with the parameter tests both directions in one line: with reduced motion the
        // rotation must be identical after ten frames, without it the rotation must have changed.
        Assert.Equal(reduced, decor.Transform.LocalRotation == before);

        scene.SetUpRun(0);
        scene.PressStart();
        var tree = scene.Runner.tree!;
        var watch = tree.AddComponent<ScaleWatch>();
        // ToList attaches the watches now. A lazy Select would add them only when Max reads the
        // list, after the run is over.
        var labels = new[] { scene.Runner.anim_Perfect!, scene.Runner.anim_Good! }.Select(l => l.SceneObject.AddComponent<ScaleWatch>()).ToList();
        Assert.True(scene.PlayToTheEnd(), "the run did not end");
        // Without a single collection no label or burst would be due, and the reduced case would
        // pass for nothing.
        Assert.True(scene.Runner.record.Collected > 0);
        // The designed size is 1, and the small margin absorbs float rounding. Anything above it
        // counts as a pulse.
        Assert.Equal(reduced, watch.Largest <= 1.0001f);
        // The labels spring past their size as they pop in; with reduced motion they only show.
        Assert.Equal(reduced, labels.Max(l => l.Largest) <= 1.0001f);
        Assert.Equal(reduced, scene.Runner.parList.Count == 0);
    }

    [Fact]
    public void CollectionsComingFasterThanThreeASecondBurstAtMostThreeTimesASecond()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        var notes = scene.Map.notes;
        var runner = scene.Runner;

        // Six collections a frame apart: one burst; a third of a second later, the next one may burst again.
        for (var i = 0; i < 6; i++)
        {
            // Collect is called directly, so the timing depends on frames alone and not on
            // steering. The test uses notes 0 to 7, so the song needs at least eight.
            runner.Collect(notes[i], 0);
            session.Host.Frame();
        }
        Assert.Single(runner.parList);
        // The one burst came with the first collection, six frames back. Ten more make 16, which
        // must still be too soon; the next ten make 26, which must be enough. For a limit of a
        // third of a second this holds with frames between about 1/78 and 1/48 of a second.
        session.Host.RunFrames(10);
        runner.Collect(notes[6], 0);
        Assert.Single(runner.parList);
        session.Host.RunFrames(10);
        runner.Collect(notes[7], 0);
        Assert.Equal(2, runner.parList.Count);
    }

    [Fact]
    public void TheHighContrastTrackDarkensTheRoadAndBrightensItsEdgesAndGivesTheDesignBack()
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        var road = RoadPart(session, "Road");
        var edge = RoadPart(session, "EdgeL");
        var designed = (road.Color, edge.Color);

        // Changed on a loaded scene, with no frame run before the colours are read, so the setter
        // must reach the track at once.
        AccessibilitySettings.HighContrastTrack = true;
        Assert.Equal((TrackContrast.Road.ToVector4(), TrackContrast.Edge.ToVector4()), (road.Color, edge.Color));
        // Far darker road than edges: the gems' colours stand out on it.
        Assert.True(Luminance(edge.Color) - Luminance(road.Color) > 0.8f);

        AccessibilitySettings.HighContrastTrack = false;
        Assert.Equal(designed, (road.Color, edge.Color));
    }

    private static MeshRenderer RoadPart(GameSession session, string name) =>
        session.World.FindObjectOfType<GroundControll>()!.grounds[0].Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// The weights add up to 1, so channels from 0 to 1 give a result from 0 to 1. A gap above 0.8
    /// therefore needs edges brighter than 0.8 and a road darker than 0.2.
    /// </summary>
    private static float Luminance(Vector4 c) => (0.2126f * c.X) + (0.7152f * c.Y) + (0.0722f * c.Z);

    /// <summary>The largest scale its object reached, frame by frame.</summary>
    private sealed class ScaleWatch : Behaviour
    {
        public float Largest { get; private set; }

        /// <summary>
        /// Only X is read, which is enough for uniform scaling. Largest starts at 0, so an object
        /// that was never updated reads as one that never grew.
        /// </summary>
        protected override void LateUpdate() => Largest = MathF.Max(Largest, Transform.LocalScale.X);
    }
}
