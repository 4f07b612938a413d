/*
 * Drives the UI focus with scripted keys, pad and pointer on a headless host, then checks which
 * widget is selected, whether the focus is shown and which buttons were pressed. Tests either take
 * the ready-made form from BuildForm or lay out a column or list of their own; the host is created
 * first, and UiSystem.Current is read only after it. Buttons made by the Button helper write their
 * name into the journal when pressed, so its contents and order tell what Enter or A did. Selected
 * is where the focus is, while Focused is the field that has the keyboard, and the two can differ.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

/// <summary>The keyboard and pad focus: its order, its moves, what Enter and A press, and where it may go.</summary>
public class FocusNavigationTests
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// The name doubles as the caption and as the journal entry, so names within a test must differ
    /// where presses are told apart. Positions run from the top left with y growing downwards.
    /// </summary>
    private UiButton Button(Transform parent, string name, float x, float y, float w = 300, float h = 120)
    {
        var button = UiFactory.CreateButton(name, parent, name, Color.Blue);
        button.RectTransform.Place(UiAnchors.TopLeft, new Vector2(x, y), new Vector2(w, h));
        button.AddListener(() => _journal.Add(name));
        return button;
    }

    /// <summary>A form: a field, a toggle, then two rows of two buttons, made out of reading order.</summary>
    private sealed record Form(HeadlessHost Host, UiSystem Ui, Canvas Canvas, UiInputField Field, UiToggle Toggle, UiButton TopLeft, UiButton TopRight, UiButton BottomLeft, UiButton BottomRight);

    /// <summary>
    /// Runs one frame before returning, so the focus order and the first selection are settled. The
    /// caller owns the host and disposes it.
    /// </summary>
    private Form BuildForm(Action<Canvas, UiButton, UiButton>? navigation = null)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("screen");
        // The corners are created last row first and the field after them, so an order that merely
        // followed creation would fail the tests. By position it is field (y 300), toggle (600),
        // then the rows at 900 and 1200.
        var bottomRight = Button(canvas.Transform, "bottomRight", 600, 1200);
        var topLeft = Button(canvas.Transform, "topLeft", 100, 900);
        var bottomLeft = Button(canvas.Transform, "bottomLeft", 100, 1200);
        var topRight = Button(canvas.Transform, "topRight", 600, 900);
        var field = UiFactory.CreateInputField("field", canvas.Transform, "name");
        field.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 300), new Vector2(800, 120));
        var toggle = UiFactory.CreateToggle("toggle", canvas.Transform, "remember");
        toggle.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 600), new Vector2(500, 80));
        // Called before the first frame, so navigation settings are in place when the first
        // selection is made. The argument order is bottomLeft, then topLeft.
        navigation?.Invoke(canvas, bottomLeft, topLeft);
        host.Frame();
        return new Form(host, UiSystem.Current, canvas, field, toggle, topLeft, topRight, bottomLeft, bottomRight);
    }

    /// <summary>
    /// Shift must be down while the Tab is handled, and is let go afterwards so that the next Tab
    /// goes forward again. Releasing it when it was not held changes nothing.
    /// </summary>
    private static void Tab(HeadlessHost host, bool back = false)
    {
        if (back)
        {
            host.Input.HoldKey(Key.LeftShift);
        }
        host.TapKey(Key.Tab);
        host.Input.ReleaseKey(Key.LeftShift);
    }

    [Fact]
    public void TabGoesInReadingOrderAndRoundWhileShiftTabGoesBack()
    {
        var f = BuildForm();
        using var _ = f.Host;

        Assert.Equal<UiSelectable>([f.Field, f.Toggle, f.TopLeft, f.TopRight, f.BottomLeft, f.BottomRight], f.Ui.FocusOrder);
        Assert.Same(f.Field, f.Ui.Selected);
        Assert.False(f.Ui.FocusVisible);

        // The first Tab shows where the focus is; each one after moves it on, and round from the end.
        var seen = new List<UiSelectable?>();
        // Seven Tabs for six widgets: the first stays on the field and only shows the focus, five
        // more reach bottomRight, and the seventh wraps round to the field.
        for (var i = 0; i < 7; i++)
        {
            Tab(f.Host);
            seen.Add(f.Ui.Selected);
        }
        Assert.Equal<UiSelectable?>([f.Field, f.Toggle, f.TopLeft, f.TopRight, f.BottomLeft, f.BottomRight, f.Field], seen);
        Assert.True(f.Ui.FocusVisible);
        // A field with the focus has the keyboard: typing goes into it.
        Assert.Same(f.Field, f.Ui.Focused);

        // Backwards from the first widget wraps to the last. That is a button, so no field has the
        // keyboard any more.
        Tab(f.Host, back: true);
        Assert.Same(f.BottomRight, f.Ui.Selected);
        Assert.Null(f.Ui.Focused);
    }

    /// <summary>
    /// The start is topLeft at (100, 900): right of it is topRight at (600, 900), below it
    /// bottomLeft at (100, 1200), and above it the toggle at y 600, which is nearer than the field
    /// at 300.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "topRight")]
    [InlineData(Key.Down, "bottomLeft")]
    [InlineData(Key.Up, "toggle")]
    [InlineData(Key.Left, "topLeft")]
    public void AnArrowGoesToTheNearestWidgetThatWay(Key arrow, string expected)
    {
        var f = BuildForm();
        using var _ = f.Host;
        f.Ui.Select(f.TopLeft, show: true);

        f.Host.TapKey(arrow);

        // Nothing lies left of the top-left button: the focus stays, and the arrow is left to the screen.
        Assert.Equal(expected, f.Ui.Selected!.Name);
    }

    [Fact]
    public void TheArrowsFollowColumnsBeforeRowsAndALeftOrRightInAFieldMovesItsCaret()
    {
        var f = BuildForm();
        using var _ = f.Host;
        f.Ui.Select(f.BottomRight, show: true);

        f.Host.TapKey(Key.Up);
        Assert.Same(f.TopRight, f.Ui.Selected);
        // The toggle reaches from x 100 to 600 and so only touches the button's left edge, while
        // the field spans the button's whole width. The toggle is still next, because it is the
        // nearer one up.
        f.Host.TapKey(Key.Up);
        Assert.Same(f.Toggle, f.Ui.Selected);
        f.Host.TapKey(Key.Up);
        Assert.Same(f.Field, f.Ui.Selected);

        // Typing leaves the caret at 3 and Left takes it to 2 without moving the focus. Down is
        // not used by the caret here, so it leaves the field, which loses the keyboard too.
        f.Host.TypeText("abc");
        f.Host.TapKey(Key.Left);
        Assert.Equal((2, f.Field), (f.Field.CaretPosition, f.Ui.Selected));
        f.Host.TapKey(Key.Down);
        Assert.Same(f.Toggle, f.Ui.Selected);
        Assert.False(f.Field.IsFocused);
    }

    [Fact]
    public void EnterAndPadAPressTheShownFocusOnceAndTheScreenBehindDoesNotSeeThePress()
    {
        var f = BuildForm();
        using var _ = f.Host;
        // Sits on the screen's own object and counts only the presses the UI has left for it.
        var watcher = f.Canvas.SceneObject.AddComponent<EnterWatcher>();
        f.Host.Input.ConnectPad();

        // Hidden focus: Enter only shows it and stays the screen's.
        f.Ui.Select(f.TopRight);
        f.Host.TapKey(Key.Enter);
        Assert.Empty(_journal);
        Assert.True(f.Ui.FocusVisible);
        Assert.Equal(1, watcher.Enters);

        // The focus is shown now, so this Enter presses topRight. The pad then moves down to
        // bottomRight and A presses that, each pad tap being followed by a frame to take effect.
        f.Host.TapKey(Key.Enter);
        f.Host.Input.TapButton(PadButton.DPadDown);
        f.Host.Frame();
        f.Host.Input.TapButton(PadButton.A);
        f.Host.Frame();
        Assert.Equal(["topRight", "bottomRight"], _journal);
        // The one Enter is the earlier one that only showed the focus; the presses that reached a
        // button are not counted.
        Assert.Equal((1, 0), (watcher.Enters, watcher.As));
    }

    [Fact]
    public void ThePadsAOnATextFieldAsksForTextEntryAndEnterOnAFieldWithOnlyTheRingGivesItTheKeyboard()
    {
        var f = BuildForm();
        using var _ = f.Host;
        var asked = new List<UiInputField>();
        f.Ui.TextEntryRequested += asked.Add;
        f.Host.Input.ConnectPad();

        // The focus is on the field from the start and still hidden, yet a single A is enough to
        // ask for text entry.
        f.Host.Input.TapButton(PadButton.A);
        f.Host.Frame();
        Assert.Equal([f.Field], asked);
        Assert.Empty(_journal);

        // Asking for text entry does not itself give the field the keyboard; the Enter that
        // follows does.
        Assert.Null(f.Ui.Focused);
        f.Host.TapKey(Key.Enter);
        Assert.Same(f.Field, f.Ui.Focused);
    }

    [Fact]
    public void EnterOnAFormsToggleSendsTheFormAndSpaceFlipsIt()
    {
        var f = BuildForm();
        using var _ = f.Host;
        f.Canvas.SceneObject.AddComponent<UiNavigation>(n => n.Submit = f.BottomRight);

        // Ticked by the mouse: the focus is hidden, and Enter still sends.
        f.Host.ClickWidget(f.Toggle);
        Assert.True(f.Toggle.IsOn);
        f.Host.TapKey(Key.Enter);
        Assert.Equal(["bottomRight"], _journal);
        Assert.True(f.Toggle.IsOn);

        // This Tab only shows the focus, which the click left on the toggle; had it moved on,
        // Space would not have unticked it.
        f.Host.TapKey(Key.Tab);
        f.Host.TapKey(Key.Space);
        Assert.False(f.Toggle.IsOn);
    }

    [Fact]
    public void AnExplicitFirstWithEnterPressesFirstActsAtOnceAndTheOrderCanBeGiven()
    {
        var f = BuildForm((canvas, bottomLeft, topLeft) => canvas.SceneObject.AddComponent<UiNavigation>(n =>
        {
            n.First = bottomLeft;
            n.EnterPressesFirst = true;
            n.SetOrder(bottomLeft, topLeft);
        }));
        using var _ = f.Host;

        // The focus has not been shown, but EnterPressesFirst lets the very first Enter press the
        // button instead of only revealing it.
        f.Host.TapKey(Key.Enter);
        Assert.Equal(["bottomLeft"], _journal);
        // The two widgets given to SetOrder lead, and the rest follow in reading order.
        Assert.Equal<UiSelectable>([f.BottomLeft, f.TopLeft, f.Field, f.Toggle, f.TopRight, f.BottomRight], f.Ui.FocusOrder);
    }

    [Fact]
    public void TheFocusStaysInsideTheTopModalAndComesBackWhereItWasWhenItCloses()
    {
        var f = BuildForm();
        using var _ = f.Host;
        var popups = UiFactory.CreateCanvas("popups", Canvas.PopupSortOrder);
        var dialog = UiFactory.CreateRect("dialog", popups.Transform);
        dialog.SceneObject.AddComponent<UiModal>();
        var ok = Button(dialog.Transform, "ok", 100, 1500);
        var cancel = Button(dialog.Transform, "cancel", 600, 1500);
        // Closed at first, so that the form can hold the focus before the dialog opens and has a
        // place to return to.
        dialog.SceneObject.SetActive(false);
        f.Ui.Select(f.BottomLeft, show: true);

        dialog.SceneObject.SetActive(true);
        f.Host.Frame();
        Assert.Same(ok, f.Ui.Selected);
        Assert.Equal<UiSelectable>([ok, cancel], f.Ui.FocusOrder);
        // Three Tabs over two widgets are enough to run past the end, where a leak to the form
        // behind would show.
        for (var i = 0; i < 3; i++)
        {
            f.Host.TapKey(Key.Tab);
            Assert.Contains(f.Ui.Selected, new UiSelectable[] { ok, cancel });
        }
        // The form's buttons lie above the dialog's on the screen, so Up would reach them if the
        // modal did not confine the arrows as well.
        f.Host.TapKey(Key.Up);
        Assert.Contains(f.Ui.Selected, new UiSelectable[] { ok, cancel });

        // A second popup over the first: closing it gives the first its focus back where it was.
        f.Ui.Select(cancel);
        var over = UiFactory.CreateRect("over", popups.Transform);
        over.SceneObject.AddComponent<UiModal>();
        var close = Button(over.Transform, "close", 300, 300);
        f.Host.Frame();
        Assert.Same(close, f.Ui.Selected);
        over.SceneObject.SetActive(false);
        f.Host.Frame();
        Assert.Same(cancel, f.Ui.Selected);

        dialog.SceneObject.SetActive(false);
        f.Host.Frame();
        Assert.Same(f.BottomLeft, f.Ui.Selected);
        // Shown again later, the popup starts afresh on its first widget.
        dialog.SceneObject.SetActive(true);
        f.Host.Frame();
        Assert.Same(ok, f.Ui.Selected);
    }

    [Fact]
    public void ALeanOfTheStickPastTheDeadZoneMovesOnceThenRepeatsWhileHeld()
    {
        var host = new HeadlessHost();
        using var _ = host;
        var canvas = UiFactory.CreateCanvas("screen");
        var column = new List<UiButton>();
        for (var i = 0; i < 8; i++)
        {
            column.Add(Button(canvas.Transform, "b" + i, 100, 100 + (i * 200), 300, 150));
        }
        var ui = UiSystem.Current;
        host.Input.ConnectPad();
        ui.Select(column[0], show: true);

        // Just short of the dead zone, and held for a full second, so neither a first move nor a
        // repeat may come of it.
        host.Input.SetStick(new Vector2(0.1f, UiNavigator.StickDeadZone - 0.05f));
        host.RunFor(1.0);
        Assert.Same(column[0], ui.Selected);

        // A positive y moves down the column. The slight sideways lean is outweighed and does not
        // turn the move into a horizontal one.
        host.Input.SetStick(new Vector2(0.2f, 0.9f));
        host.Frame();
        Assert.Same(column[1], ui.Selected);
        // Held: nothing more until the delay, then one step per interval.
        host.RunFor(UiNavigator.RepeatDelay - 0.05);
        Assert.Same(column[1], ui.Selected);
        // Three steps fall in this stretch: at the delay, one interval later and two intervals
        // later, taking the focus from 1 to 4. The spare half interval keeps the count from
        // hanging on frame rounding.
        host.RunFor(0.05 + (2.5 * UiNavigator.RepeatInterval));
        Assert.Same(column[4], ui.Selected);

        host.Input.SetStick(Vector2.Zero);
        host.RunFor(1.0);
        Assert.Same(column[4], ui.Selected);
        // After the stick has been centred, a new lean moves at once without waiting for the
        // delay.
        host.Input.SetStick(new Vector2(0f, -1f));
        host.Frame();
        Assert.Same(column[3], ui.Selected);
    }

    [Fact]
    public void AScrollListScrollsToFollowTheFocusAndAPointerPressHidesIt()
    {
        var host = new HeadlessHost();
        using var _ = host;
        var canvas = UiFactory.CreateCanvas("screen");
        var list = UiFactory.CreateScrollList("list", canvas.Transform, spacing: 10f, padding: 20f);
        list.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 200), new Vector2(800, 1000));
        var rows = new List<UiButton>();
        for (var i = 0; i < 20; i++)
        {
            var row = UiFactory.CreateButton("row" + i, list.Transform, "row " + i, Color.Blue);
            row.RectTransform.SizeDelta = new Vector2(0f, 150f);
            rows.Add(row);
        }
        var ui = UiSystem.Current;
        host.Frame();
        ui.Select(rows[0], show: true);

        // Rows are 150 high with 10 between and 20 of padding, so row 12 lies at about 1940 to
        // 2090 in the content. The view is 1000 high and must scroll to show it.
        for (var i = 0; i < 12; i++)
        {
            host.TapKey(Key.Down);
        }
        Assert.Same(rows[12], ui.Selected);
        Assert.True(list.ScrollOffset > 0f);
        var view = list.ViewportRect;
        var rect = rows[12].ScreenRect;
        Assert.True(rect.Top >= view.Top && rect.Bottom <= view.Bottom, $"row {rect} outside {view}");

        for (var i = 0; i < 12; i++)
        {
            host.TapKey(Key.Up);
        }
        Assert.Same(rows[0], ui.Selected);
        // Exactly zero: the padding above the first row comes back into view too, not just the
        // row.
        Assert.Equal(0f, list.ScrollOffset);

        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        // The item drawn after the row's children is the mark of the shown focus.
        Assert.Contains(items, i => i.AfterChildren && ReferenceEquals(i.Widget, rows[0]));
        // This point is outside the list, so the press hides the focus without pressing a row. The
        // same item list is passed again below, so the check also relies on CollectDrawList
        // replacing the old contents.
        host.Click(new Vector2(20, 20));
        Assert.False(ui.FocusVisible);
        ui.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.AfterChildren && ReferenceEquals(i.Widget, rows[0]));
    }

    [Fact]
    public void InAListsRowsUpAndDownKeepTheButtonAndLeftAndRightGoAlongTheRow()
    {
        var host = new HeadlessHost();
        using var _ = host;
        var canvas = UiFactory.CreateCanvas("screen");
        var above = Button(canvas.Transform, "above", 100, 50);
        var list = UiFactory.CreateScrollList("list", canvas.Transform, spacing: 10f, padding: 20f);
        list.RectTransform.Place(UiAnchors.TopLeft, new Vector2(0, 300), new Vector2(1080, 800));
        var rows = new List<(UiButton Small, UiButton Play)>();
        for (var i = 0; i < 6; i++)
        {
            var row = UiFactory.CreateRect("row" + i, list.Transform);
            row.SizeDelta = new Vector2(0f, 200f);
            // A small button above the big one, in the same column: by position alone Down would stop at it.
            rows.Add((Button(row.Transform, "small", 700, 10, 200, 50), Button(row.Transform, "play", 700, 80, 200, 100)));
        }
        var ui = UiSystem.Current;
        host.Frame();
        ui.Select(rows[0].Play, show: true);

        for (var i = 1; i < rows.Count; i++)
        {
            host.TapKey(Key.Down);
            Assert.Same(rows[i].Play, ui.Selected);
        }
        // Below the last row there is nothing, so the focus stays on its Play button.
        host.TapKey(Key.Down);
        Assert.Same(rows[^1].Play, ui.Selected);
        Assert.True(list.ScrollOffset > 0f);

        // Small lies above Play, not to its left: inside a row, Left and Right step through the
        // row's widgets whatever their positions.
        host.TapKey(Key.Left);
        Assert.Same(rows[^1].Small, ui.Selected);
        host.TapKey(Key.Up);
        Assert.Same(rows[^2].Small, ui.Selected);
        host.TapKey(Key.Right);
        Assert.Same(rows[^2].Play, ui.Selected);
        // Starts on the fifth row: four Ups reach the first, the fifth leaves the list for the
        // button above, and the sixth finds nothing further.
        for (var i = 0; i < rows.Count; i++)
        {
            host.TapKey(Key.Up);
        }
        Assert.Same(above, ui.Selected);
    }

    [Fact]
    public void AWidgetLeftOutOfTheFocusAndAHeldFocusAreNotMoved()
    {
        var f = BuildForm();
        using var _ = f.Host;
        f.TopRight.Navigable = false;
        f.Host.Frame();
        Assert.DoesNotContain(f.TopRight, f.Ui.FocusOrder);

        f.Ui.Select(f.TopLeft, show: true);
        // The hold covers only the first Down; the second moves as usual.
        f.Ui.HoldFocus();
        f.Host.TapKey(Key.Down);
        Assert.Same(f.TopLeft, f.Ui.Selected);
        f.Host.TapKey(Key.Down);
        Assert.Same(f.BottomLeft, f.Ui.Selected);
    }

    /// <summary>Counts the Enters and pad A presses a screen's frame hook still sees.</summary>
    private sealed class EnterWatcher : Behaviour
    {
        public int Enters;
        public int As;

        /// <summary>
        /// Runs as an ordinary frame hook, so a press the UI has consumed reads as not down here
        /// and adds nothing.
        /// </summary>
        protected internal override void Update()
        {
            Enters += Kobu.Engine.Input.Input.GetKeyDown(Key.Enter) ? 1 : 0;
            As += Kobu.Engine.Input.Input.GetButtonDown(PadButton.A) ? 1 : 0;
        }
    }
}
