/*
 * Checks which widget the pointer reaches and when a press and release become a click, a hover or
 * a button state. Most tests place buttons on a canvas, drive the pointer through the host and
 * compare a journal of handler calls, so both the receiver and the order of clicks are checked.
 * Input set through host.Input is followed by a Frame before the outcome is read. Widget positions
 * are given in canvas units, while pointer positions are screen pixels, usually taken from a
 * widget's ScreenRect.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

public class PointerRoutingTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the journal starts out empty;
    /// tests with several stages clear it themselves.
    /// </summary>
    private readonly List<string> _journal = new();

    // The default host screen is 540 x 960: the canvas maps 1080 x 1920 units at half a pixel each.
    private UiButton Button(Transform parent, string name, Vector2 center, Vector2 size)
    {
        // The centre is measured from the parent's top left corner, as the placement below
        // subtracts half the size from it. For a button nested in another button it is therefore
        // relative to that outer button.
        var button = UiFactory.CreateButton(name, parent, name, Color.Blue);
        button.RectTransform.Place(UiAnchors.TopLeft, center - (size / 2), size);
        button.AddListener(() => _journal.Add(name));
        return button;
    }

    [Fact]
    public void APopupCanvasTakesTheClickOverTheScreenBelowIt()
    {
        using var host = new HeadlessHost();
        // The popup canvas is made first, so only its sort order can put it on top.
        var popup = UiFactory.CreateCanvas("popups", Canvas.PopupSortOrder);
        UiFactory.CreateImage("backdrop", popup.Transform, new Color(0, 0, 0, 0.6f));
        var ok = Button(popup.Transform, "ok", new Vector2(540, 1200), new Vector2(300, 100));
        var screen = UiFactory.CreateCanvas("screen");
        // The ok button spans 1150 to 1250 units down and this one 900 to 1020, so they do not
        // overlap: it is the backdrop that swallows the first click on play.
        var play = Button(screen.Transform, "play", new Vector2(540, 960), new Vector2(400, 120));

        // The list runs from the bottom canvas to the top one, by sort order and not by creation.
        Assert.Equal(new[] { screen, popup }, host.World.GetSystem<UiSystem>()!.Canvases);
        host.ClickWidget(play);
        host.ClickWidget(ok);
        Assert.Equal(new[] { "ok" }, _journal);

        // Switching off the canvas object takes the backdrop out of the way along with the button.
        popup.SceneObject.SetActive(false);
        host.ClickWidget(play);
        Assert.Equal(new[] { "ok", "play" }, _journal);
    }

    [Fact]
    public void LaterSiblingsAndChildrenLieAboveAndHiddenWidgetsLetThePointerThrough()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var back = Button(canvas.Transform, "back", new Vector2(540, 960), new Vector2(600, 600));
        var front = Button(canvas.Transform, "front", new Vector2(540, 960), new Vector2(300, 300));
        var inner = Button(back.Transform, "inner", new Vector2(100, 100), new Vector2(100, 100));
        // The shared centre of back and front, (540, 960) units at half a pixel each. The inner
        // button is centred at (340, 760) units, inside back but clear of front.
        var at = new Vector2(270, 480);

        host.Click(at);
        // Front is now drawn before back and lies under it, so the same point reaches back.
        front.Transform.SetAsFirstSibling();
        host.Click(at);
        host.ClickWidget(inner);
        back.Transform.SetAsLastSibling();
        front.Shown = false;
        host.Click(at);
        Assert.Equal(new[] { "front", "back", "inner", "back" }, _journal);

        // A hidden child is never hit; a graphic that is no raycast target lets the pointer through.
        _journal.Clear();
        // The inner button is not changed itself; it becomes unreachable through its inactive
        // parent.
        back.SceneObject.SetActive(false);
        host.ClickWidget(inner);
        front.Shown = true;
        // The button and its background image are two widgets on one object with a flag each, and
        // both are cleared before the point counts as empty.
        front.GetComponent<UiImage>()!.RaycastTarget = false;
        front.RaycastTarget = false;
        host.Click(at);
        Assert.Empty(_journal);
        Assert.Null(host.World.GetSystem<UiSystem>()!.Raycast(at));
    }

    [Fact]
    public void ADisabledButtonNeverFiresAndStillCoversWhatLiesBelow()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var below = Button(canvas.Transform, "below", new Vector2(540, 960), new Vector2(600, 600));
        var button = Button(canvas.Transform, "disabled", new Vector2(540, 960), new Vector2(300, 300));
        button.Interactable = false;

        host.ClickWidget(button);
        // Press runs the handlers without a pointer, but refuses and returns false while the
        // button is disabled, and likewise while it is hidden.
        Assert.False(button.Press());
        Assert.Empty(_journal);
        Assert.Equal(UiSelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.GetComponent<UiImage>()!.Tint);

        button.Interactable = true;
        host.ClickWidget(button);
        Assert.True(button.Press());
        // One entry comes from the click and one from the direct Press.
        Assert.Equal(new[] { "disabled", "disabled" }, _journal);

        button.Shown = false;
        Assert.False(button.Press());
        Assert.Equal(2, _journal.Count);

        // Nor does a disabled button inside a clickable card pass its clicks to the card.
        var inner = Button(below.Transform, "inner", new Vector2(100, 100), new Vector2(100, 100));
        inner.Interactable = false;
        host.ClickWidget(inner);
        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameWidget()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var a = Button(canvas.Transform, "a", new Vector2(300, 500), new Vector2(200, 200));
        var b = Button(canvas.Transform, "b", new Vector2(800, 500), new Vector2(200, 200));

        // The first drag ends over another button, the second over bare canvas; neither end may
        // count as a click for a or for b.
        host.DragPointer(a.ScreenRect.Center, b.ScreenRect.Center);
        host.DragPointer(a.ScreenRect.Center, new Vector2(10, 900));
        Assert.Empty(_journal);

        // A press that leaves and comes back before the release still counts.
        host.Input.PointerDown(a.ScreenRect.Center);
        // A frame after every move makes the routing see the pointer away from the button; without
        // it the trip to b would go unnoticed.
        host.Frame();
        host.Input.MovePointer(b.ScreenRect.Center);
        host.Frame();
        host.Input.MovePointer(a.ScreenRect.Center);
        host.Frame();
        host.Input.PointerUp();
        host.Frame();
        Assert.Equal(new[] { "a" }, _journal);
    }

    // Frames split by '|'; in a frame, "+a" is a press over button a and "-a" a release over it, in the
    // order a window can receive them between two of its polls.
    public static TheoryData<string, string[]> QuickerThanAFrame => new()
    {
        { "+a -a", ["a"] },
        { "+a -a +a -a", ["a", "a"] },
        { "+a | -a +b | -b", ["a", "b"] },
        { "+a -a +b | -b", ["a", "b"] },
        { "+a -b", [] },
        { "+a | -b +a -a", ["a"] },
    };

    /// <summary>
    /// The last script shows the rule: the press on a ends over b and gives no click, then the
    /// fresh press and release on a in the same frame give one. Judging the frame by its final
    /// pointer position or by merged flags would lose such cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickerThanAFrame))]
    public void PressesAndReleasesInsideOneFrameClickWhereEachHappened(string script, string[] clicked)
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var buttons = new Dictionary<char, UiButton>
        {
            ['a'] = Button(canvas.Transform, "a", new Vector2(300, 500), new Vector2(200, 200)),
            ['b'] = Button(canvas.Transform, "b", new Vector2(800, 500), new Vector2(200, 200)),
        };
        host.Frame();

        foreach (var frame in script.Split('|'))
        {
            // Dropping empty entries matters: the blanks around '|' would otherwise yield empty
            // steps, and reading their second character would throw.
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = buttons[step[1]].ScreenRect.Center;
                if (step[0] == '+')
                {
                    host.Input.QueuePress(at);
                }
                else
                {
                    host.Input.QueueRelease(at);
                }
            }
            host.Frame();
        }

        Assert.Equal(clicked, _journal);
        // Whatever the order of events, no press may be left over once the last release is
        // handled.
        Assert.Null(host.World.GetSystem<UiSystem>()!.Pressed);
    }

    [Fact]
    public void ATapQuickerThanAFrameIsTheFramesJustPressedWidget()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var a = Button(canvas.Transform, "a", new Vector2(300, 500), new Vector2(200, 200));
        var ui = host.World.GetSystem<UiSystem>()!;
        host.Frame();

        host.Input.QueuePress(a.ScreenRect.Center);
        host.Input.QueueRelease(a.ScreenRect.Center);
        host.Frame();
        // Pressed is already null because the release came in the same frame, so JustPressed is
        // what tells code after the fact which widget was touched.
        Assert.Same(a, ui.JustPressed);
        Assert.Null(ui.Pressed);
        // Both edges are reported for the one frame, though the pointer is up at its end.
        Assert.True(host.World.Input.PointerPressed && host.World.Input.PointerReleased && !host.World.Input.PointerHeld);

        // Only the frame of the press reports it; a held press is no new one.
        host.Input.PointerDown(a.ScreenRect.Center);
        host.Frame();
        Assert.Same(a, ui.JustPressed);
        host.Frame();
        Assert.Null(ui.JustPressed);
        Assert.Same(a, ui.Pressed);
    }

    /// <summary>Before every frame a click quicker than a frame on one of two buttons, and every other frame a held press begun or ended.</summary>
    private sealed class QuickClicker : Behaviour
    {
        /// <summary>
        /// The fields have to be set before the first Update, which uses the input without a null
        /// check. The two points are screen pixels.
        /// </summary>
        public ScriptedInput? input;
        public Vector2 a;
        public Vector2 b;
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            // Neighbouring frames use different buttons. A press held from frame 3 starts on b,
            // and frame 4 releases it over a; from frame 6 to 7 it goes the other way round.
            var at = _frame % 2 == 0 ? a : b;
            input!.QueuePress(at);
            input.QueueRelease(at);
            if (_frame % 3 == 0)
            {
                input.QueuePress(at);
            }
            else if (_frame % 3 == 1)
            {
                input.QueueRelease(at);
            }
        }
    }

    [Fact]
    public void SeveralPressesAndReleasesAFrameAreRoutedWithoutAllocatingOnceWarm()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        // A counter stands in for the journal, because a growing list would allocate in the
        // measured frames by itself.
        var clicks = 0;
        var a = UiFactory.CreateButton("a", canvas.Transform, "a", Color.Blue);
        a.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 400), new Vector2(300, 200));
        a.AddListener(() => clicks++);
        var b = UiFactory.CreateButton("b", canvas.Transform, "b", Color.Blue);
        b.RectTransform.Place(UiAnchors.TopLeft, new Vector2(600, 400), new Vector2(300, 200));
        b.AddListener(() => clicks++);
        host.Frame();
        var clicker = new SceneObject("clicker").AddComponent<QuickClicker>();
        (clicker.input, clicker.a, clicker.b) = (host.Input, a.ScreenRect.Center, b.ScreenRect.Center);
        // The warm-up lets one-time allocations happen before measuring; its clicks are subtracted
        // below, leaving 600 * 2 / 3 = 400 for the measured frames.
        host.RunFrames(300);
        var warm = clicks;

        var allocated = Rendering.SteadyFrameAllocationTests.AllocatedOverSteadyFrames(host, 600);

        Assert.Equal(0, allocated);
        // The routing ran: two clicks in every three frames (a held press that ends over the other button is none).
        Assert.True(clicks - warm >= 400, $"{clicks - warm} clicks over the measured frames");
    }

    [Fact]
    public void HoverAndPressAreShownThroughTheStateAndTheTint()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var a = Button(canvas.Transform, "a", new Vector2(300, 500), new Vector2(200, 200));
        var b = Button(canvas.Transform, "b", new Vector2(800, 500), new Vector2(200, 200));
        var ui = host.World.GetSystem<UiSystem>()!;
        var image = a.GetComponent<UiImage>()!;

        host.Input.MovePointer(a.ScreenRect.Center);
        host.Frame();
        Assert.Equal((UiSelectionState.Hovered, a.Colors.Hovered), (a.State, image.Tint));
        Assert.Same(a, ui.Hovered);

        host.Input.PointerDown(a.ScreenRect.Center);
        host.Frame();
        Assert.Equal((UiSelectionState.Pressed, a.Colors.Pressed), (a.State, image.Tint));
        // The tint multiplies the widget's own colour, so a state change does not overwrite the
        // blue.
        Assert.Equal(a.Colors.Pressed * Color.Blue, image.DrawColor);

        // While held, the pointer over another button hovers neither.
        host.Input.MovePointer(b.ScreenRect.Center);
        host.Frame();
        Assert.Equal((UiSelectionState.Normal, UiSelectionState.Normal), (a.State, b.State));
        // The press still belongs to a, although a no longer looks pressed; coming back before the
        // release would complete the click.
        Assert.Same(a, ui.Pressed);

        host.Input.PointerUp();
        host.Frame();
        // With the press over, b can be hovered at once, without a further move.
        Assert.Equal((UiSelectionState.Normal, UiSelectionState.Hovered), (a.State, b.State));
        Assert.Equal(Color.White, image.Tint);
        Assert.Empty(_journal);
    }

    [Fact]
    public void PressHandlersRunInTheOrderAddedAndAFailingOneEndsOnlyItself()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var button = UiFactory.CreateButton("go", canvas.Transform, "Go", Color.Green);
        // A named function, so that it can be removed later: two delegates made from the same
        // method and target compare equal.
        void Second() => _journal.Add("second");
        button.AddListener(() => _journal.Add("first"));
        button.AddListener(Second);
        // The exception must reach neither the caller nor the handlers after it; it ends up in the
        // error log with the button's name.
        button.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.AddListener(() =>
        {
            _journal.Add("last");
            // A handler added during a press joins from the next press on. The second press adds
            // one more in the same way, which is why "added meanwhile" appears once there and not
            // twice.
            button.AddListener(() => _journal.Add("added meanwhile"));
        });

        host.ClickWidget(button);
        Assert.Equal(new[] { "first", "second", "last" }, _journal);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains("UiButton 'go' press handler failed", StringComparison.Ordinal) && m.Contains("broken handler", StringComparison.Ordinal));

        _journal.Clear();
        Assert.True(button.RemoveListener(Second));
        Assert.False(button.RemoveListener(Second));
        button.Press();
        Assert.Equal(new[] { "first", "last", "added meanwhile" }, _journal);

        _journal.Clear();
        button.RemoveAllListeners();
        host.ClickWidget(button);
        Assert.Empty(_journal);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void ACopyOfATemplateCallsTheCopyOfTheComponentItsHandlerWasBoundTo()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Popup");
        template.AddComponent<RectTransform>(r => r.StretchToParent());
        template.AddComponent<Canvas>(c => c.SortOrder = Canvas.PopupSortOrder);
        var counter = template.AddComponent<ClickCounter>();
        var close = UiFactory.CreateButton("close", template.Transform, "Close", Color.Red);
        // The handler's target is the template's own component. Instantiating has to redirect it
        // to the matching component of the copy, or clicks on the copy would count on the
        // template.
        close.AddListener(counter.Hit);

        var copy = host.World.Instantiate(template);
        host.Frame();
        host.ClickWidget(copy.GetComponentInChildren<UiButton>()!);

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, close.ListenerCount);
    }

    [Fact]
    public void ALabelOnAButtonPassesTheClickToTheButton()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var button = Button(canvas.Transform, "labelled", new Vector2(540, 960), new Vector2(400, 120));
        var label = button.GetComponentInChildren<UiText>()!;
        label.RaycastTarget = true;

        // Raycast names the topmost object, here the label, and not the one that handles the
        // click; the click then passes up to the button.
        Assert.Same(label.SceneObject, host.World.GetSystem<UiSystem>()!.Raycast(button.ScreenRect.Center));
        host.ClickWidget(label);
        Assert.Equal(new[] { "labelled" }, _journal);
    }
}
