namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;
using Xunit;

/// <summary>
/// The UI lays out and hit tests only after something changed; these pin that every kind of
/// change made after quiet frames still reaches the layout and the pointer.
/// </summary>
public class QuietFrameTests
{
    public enum Change
    {
        RowHeight,
        RowHidden,
        RowAdded,
        RowMovedFirst,
        RowMovedOut,
        Spacing,
        ScreenSize,
        ReferenceResolution,
    }

    // A list filling a 1080 x 1920 canvas on a 540 x 960 screen, padding 10, spacing 5, three rows of 100 units.
    private static (HeadlessHost Host, UiScrollList List, UiButton[] Rows) Scene()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("screen");
        var list = UiFactory.CreateScrollList("rows", canvas.Transform, spacing: 5, padding: 10);
        list.RectTransform.StretchToParent();
        var rows = new UiButton[3];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.CreateButton("row" + i, list.Transform, "Row " + i, Color.Orange);
            rows[i].RectTransform.SetHeight(100);
        }
        host.RunFrames(5);
        return (host, list, rows);
    }

    [Theory]
    [InlineData(Change.RowHeight, 10 + 200 + 5, 10 + 200 + 5 + 100 + 5 + 100 + 10)]
    [InlineData(Change.RowHidden, 10, 10 + 100 + 5 + 100 + 10)]
    [InlineData(Change.RowAdded, 10 + 105, 10 + (4 * 100) + (3 * 5) + 10)]
    [InlineData(Change.RowMovedFirst, 10 + 105 + 105, 330)]
    [InlineData(Change.RowMovedOut, 10, 10 + 100 + 5 + 100 + 10)]
    [InlineData(Change.Spacing, 10 + 100 + 25, 10 + 300 + 50 + 10)]
    [InlineData(Change.ScreenSize, 10 + 105, 330)]
    [InlineData(Change.ReferenceResolution, 10 + 105, 330)]
    public void AChangeAfterQuietFramesIsLaidOutInTheNextFrame(Change change, float row1Top, float contentHeight)
    {
        var (host, list, rows) = Scene();
        using var _ = host;
        var viewport = list.ViewportHeight;

        switch (change)
        {
            case Change.RowHeight:
                rows[0].RectTransform.SetHeight(200);
                break;
            case Change.RowHidden:
                rows[0].Shown = false;
                break;
            case Change.RowAdded:
                UiFactory.CreateButton("row3", list.Transform, "Row 3", Color.Orange).RectTransform.SetHeight(100);
                break;
            case Change.RowMovedFirst:
                rows[2].Transform.SetAsFirstSibling();
                break;
            case Change.RowMovedOut:
                rows[0].Transform.SetParent(null);
                break;
            case Change.Spacing:
                list.Spacing = 25;
                break;
            case Change.ScreenSize:
                host.Input.ScreenWidth = 270;
                break;
            case Change.ReferenceResolution:
                list.Canvas!.ReferenceResolution = new Vector2(2160, 1920);
                break;
        }
        host.Frame();

        Assert.Equal(row1Top, rows[1].RectTransform.LocalRect.Y);
        Assert.Equal(contentHeight, list.ContentHeight);
        switch (change)
        {
            case Change.RowMovedFirst:
                Assert.Equal(10, rows[2].RectTransform.LocalRect.Y);
                break;
            case Change.ScreenSize or Change.ReferenceResolution:
                // Half the pixels per unit across: the canvas, and the list filling it, is twice as tall in units.
                Assert.Equal(viewport * 2, list.ViewportHeight);
                break;
        }
    }

    [Fact]
    public void TheHoverFollowsWidgetsThatMoveUnderAStillPointer()
    {
        var (host, _, rows) = Scene();
        using var __ = host;
        var ui = host.World.GetSystem<UiSystem>()!;
        host.Input.MovePointer(rows[1].ScreenRect.Center);
        host.RunFrames(3);
        Assert.Same(rows[1], ui.Hovered);
        Assert.Equal(UiSelectionState.Hovered, rows[1].State);

        // Row 0 grows over where row 1 was; the pointer does not move.
        rows[0].RectTransform.SetHeight(300);
        host.RunFrames(2);
        Assert.Same(rows[0], ui.Hovered);
        Assert.Equal(UiSelectionState.Normal, rows[1].State);

        // A row switched off for the pointer gives the hover back to what lies beneath.
        rows[0].Interactable = false;
        host.Frame();
        Assert.Null(ui.Hovered);
        rows[0].Interactable = true;
        host.Frame();
        Assert.Same(rows[0], ui.Hovered);
        rows[0].Enabled = false;
        host.Frame();
        Assert.Null(ui.Hovered);
    }

    [Fact]
    public void AListOfManyRowsDrawsAndHitsOnlyTheRowsInView()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("screen");
        var list = UiFactory.CreateScrollList("rows", canvas.Transform, spacing: 0, padding: 0);
        list.RectTransform.Place(UiAnchors.TopLeft, Vector2.Zero, new Vector2(1080, 1000));
        var rows = new UiButton[500];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.CreateButton("row" + i, list.Transform, "Row " + i, Color.Orange);
            rows[i].RectTransform.SetHeight(100);
        }
        list.ScrollOffset = 4950;
        host.Frame();
        var items = new List<UiDrawItem>();
        host.World.GetSystem<UiSystem>()!.CollectDrawList(items);

        // Rows 49 (half out at the top) to 59 (half out at the bottom), each an image and a label.
        var drawn = items.Where(i => i.Widget is UiImage).Select(i => i.Widget.Name).ToList();
        Assert.Equal(Enumerable.Range(49, 11).Select(i => "row" + i), drawn);
        Assert.Equal(22, items.Count(i => i.Widget is UiImage or UiText));
        Assert.Same(rows[59].SceneObject, host.World.GetSystem<UiSystem>()!.Raycast(rows[59].ScreenRect.Position + new Vector2(5, 5)));
    }
}
