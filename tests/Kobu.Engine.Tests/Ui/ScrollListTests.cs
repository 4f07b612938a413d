/*
 * Checks the scroll list: how it stacks its shown children, limits its offset, reacts to wheel and
 * drag, and cuts off input and drawing at its viewport. Scene builds the same list for the tests
 * and hands over the host, which the test disposes. Offsets and row positions are in canvas units,
 * pointer positions and the viewport rect in pixels, at two units per pixel. Row clicks are
 * gathered in a shared journal, so a drag can be shown to cause none.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;
using Xunit;

public class ScrollListTests
{
    private readonly List<string> _clicks = new();

    // A 800 x 600 list at (100, 200) units (screen: 400 x 300 at (50, 100)), padding 10, spacing 5,
    // ten rows of 100 units with row 4 hidden: 9 shown rows make 960 units of content.
    private (HeadlessHost Host, UiScrollList List, UiButton[] Rows) Scene()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("menu");
        var list = UiFactory.CreateScrollList("songs", canvas.Transform, spacing: 5, padding: 10);
        list.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 200), new Vector2(800, 600));
        var rows = new UiButton[10];
        for (var i = 0; i < rows.Length; i++)
        {
            // Declared inside the loop, so each handler captures its own name; capturing the loop
            // variable would give them all its final value.
            var name = $"row{i}";
            rows[i] = UiFactory.CreateButton(name, list.Transform, name, Color.Orange);
            rows[i].RectTransform.SetHeight(100);
            rows[i].AddListener(() => _clicks.Add(name));
        }
        rows[4].Shown = false;
        // One frame lays the rows out, with row 4 already hidden, before a test reads them.
        host.Frame();
        return (host, list, rows);
    }

    /// <summary>
    /// Takes the position among the shown rows, not the row number: with row 4 hidden, row 5 has
    /// index 4. The parts are the list's top, the padding, and 100 units of row plus 5 of spacing.
    /// </summary>
    private static float TopOf(int shownIndex, float offset) => 200 + 10 + (shownIndex * 105) - offset;

    [Fact]
    public void ShownChildrenStackFromTheTopWithPaddingAndSpacing()
    {
        var (host, list, rows) = Scene();
        using var _ = host;

        Assert.Equal(960, list.ContentHeight);
        Assert.Equal(600, list.ViewportHeight);
        // The content beyond the viewport, 960 - 600.
        Assert.Equal(360, list.MaxScroll);
        Assert.Equal(new UiRect(110, TopOf(0, 0), 780, 100), rows[0].RectTransform.LocalRect);
        Assert.Equal(new UiRect(110, TopOf(4, 0), 780, 100), rows[5].RectTransform.LocalRect);
        Assert.Equal(new UiRect(50, 100, 400, 300), list.ViewportRect);

        rows[4].Shown = true;
        host.Frame();
        // Ten rows with nine gaps: 10 + 1000 + 45 + 10.
        Assert.Equal(1065, list.ContentHeight);
        Assert.Equal(TopOf(5, 0), rows[5].RectTransform.LocalRect.Y);
    }

    /// <summary>
    /// The upper limit is MaxScroll, 360. The values are read back without a frame in between, so
    /// both the offset and the row positions must be current right after the assignment.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(10000f, 360f)]
    [InlineData(-50f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheScrollOffsetStaysWithinTheContent(float set, float expected)
    {
        var (host, list, rows) = Scene();
        using var _ = host;

        list.ScrollOffset = set;

        Assert.Equal(expected, list.ScrollOffset);
        Assert.Equal(TopOf(0, expected), rows[0].RectTransform.LocalRect.Y);
    }

    [Fact]
    public void TheWheelScrollsTheListUnderThePointer()
    {
        var (host, list, _) = Scene();
        using var __ = host;

        host.Input.MovePointer(new Vector2(250, 250));
        host.Input.Scroll(-1);
        host.Frame();
        // One notch is 120 units, and a negative one moves towards the end. Ten more would reach
        // 1320 and stop at 360; two back give 360 - 240 = 120.
        Assert.Equal(120, list.ScrollOffset);
        host.Input.Scroll(-10);
        host.Frame();
        Assert.Equal(360, list.ScrollOffset);
        host.Input.Scroll(2);
        host.Frame();
        Assert.Equal(120, list.ScrollOffset);

        // The list covers x 50 to 450 and y 100 to 400 on the screen, so this point is outside it
        // and the wheel leaves the offset alone.
        host.Input.MovePointer(new Vector2(500, 800));
        host.Input.Scroll(1);
        host.Frame();
        Assert.Equal(120, list.ScrollOffset);
    }

    [Fact]
    public void DraggingScrollsTheContentAndCancelsTheClickItBeganOn()
    {
        var (host, list, rows) = Scene();
        using var _ = host;
        var ui = host.World.GetSystem<UiSystem>()!;
        var start = rows[2].ScreenRect.Center;

        // 50 pixels up is 100 units at this scale; the row moves with the pointer, which stays on it.
        host.Input.PointerDown(start);
        host.Frame();
        Assert.Same(rows[2], ui.Pressed);
        host.Input.MovePointer(start - new Vector2(0, 50));
        host.Frame();
        // Once the drag begins, the list takes over the pointer and the row loses its press, so
        // the later release over that same row is no click.
        Assert.Same(list, ui.Dragged);
        Assert.Null(ui.Pressed);
        Assert.Equal(UiSelectionState.Normal, rows[2].State);
        Assert.Same(rows[2].SceneObject, ui.Raycast(start - new Vector2(0, 50)));
        host.Input.PointerUp();
        host.Frame();
        Assert.Equal(100, list.ScrollOffset);
        Assert.Empty(_clicks);

        // Dragging down past the top stops at the top.
        host.DragPointer(new Vector2(250, 150), new Vector2(250, 390));
        Assert.Equal(0, list.ScrollOffset);
        Assert.Empty(_clicks);

        // A wobble under the threshold is still a tap on the row.
        host.DragPointer(rows[1].ScreenRect.Center, rows[1].ScreenRect.Center + new Vector2(3, -4));
        Assert.Equal(0, list.ScrollOffset);
        Assert.Equal(new[] { "row1" }, _clicks);
    }

    [Fact]
    public void ChildrenOutsideTheViewportAreNotReachedByThePointer()
    {
        var (host, list, rows) = Scene();
        using var _ = host;
        var ui = host.World.GetSystem<UiSystem>()!;

        // Row 6 spans 735..835 units across the viewport's bottom edge at 800; row 7 starts at 840, below it.
        Assert.True(rows[7].ScreenRect.Top >= list.ViewportRect.Bottom);
        host.ClickWidget(rows[7]);
        Assert.Null(ui.Raycast(rows[7].ScreenRect.Center));
        var row6 = rows[6].ScreenRect;
        Assert.True(row6.Top < list.ViewportRect.Bottom && row6.Bottom > list.ViewportRect.Bottom);
        // Row 6 ends at 417.5 pixels and the viewport at 400, so the first click falls on the
        // cut-off part and the second on the visible one.
        host.Click(new Vector2(row6.Center.X, row6.Bottom - 2));
        host.Click(new Vector2(row6.Center.X, row6.Top + 2));
        Assert.Equal(new[] { "row6" }, _clicks);

        // At offset 360 row 7 spans 480 to 580 units, well inside the viewport.
        list.ScrollToBottom();
        host.ClickWidget(rows[7]);
        Assert.Equal(new[] { "row6", "row7" }, _clicks);
    }

    [Fact]
    public void TheDrawListClipsRowsToTheViewportAndLeavesOutRowsBeyondIt()
    {
        var (host, list, rows) = Scene();
        using var _ = host;
        var items = new List<UiDrawItem>();

        host.World.GetSystem<UiSystem>()!.CollectDrawList(items);

        // The parent check keeps the row backgrounds and drops images deeper down. Row 6 is listed
        // although partly cut off; row 7 lies wholly outside.
        var rowImages = items.Where(i => i.Widget is UiImage && i.Widget.SceneObject.Transform.Parent == list.Transform).ToList();
        Assert.Equal(new[] { "row0", "row1", "row2", "row3", "row5", "row6" }, rowImages.Select(i => i.Widget.Name));
        Assert.All(rowImages, i => Assert.Equal((true, list.ViewportRect), (i.IsClipped, i.Clip)));
        var listItem = Assert.Single(items, i => i.Widget == list);
        // The list's own item follows its children, so what it draws lies over the rows, and it is
        // not clipped to its own viewport.
        Assert.True(listItem.AfterChildren);
        Assert.False(listItem.IsClipped);
        Assert.Equal(items.Count - 1, items.IndexOf(listItem));
        Assert.Equal(new Vector2(0.5f, 0.5f), listItem.Scale);
    }
}
