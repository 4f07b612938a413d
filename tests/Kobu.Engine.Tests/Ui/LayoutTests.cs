/*
 * Checks the UI layout arithmetic: from anchors, pivot, position and size to a rectangle in canvas
 * units, and from there through the canvas scale to screen pixels. A test builds its HeadlessHost
 * first and the scene objects after it, since these are made without naming a host. Expected
 * rectangles read x, y, width, height, with y growing downwards. Unless a test sets another screen
 * size, the 1080 x 1920 canvas lands on 540 x 960 pixels, half a pixel per unit.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent size, plus sizeDelta; the pivot point sits at
    /// its own fraction of the anchored area, moved by anchoredPosition. In the sixth row the width
    /// is 1000 - 40 = 960 and the pivot's x is 600 + 5 = 605, so the left edge is 605 - 480 = 125.
    /// In the last row the width of -50 is clamped to 0, yet the left edge comes from the unclamped
    /// value: 600 + 25 = 625. The fourth row shows that a rect may lie outside its parent.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => rect inside (100, 200, 1000, 800)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(500, 550, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(200, 100), new UiRect(110, 220, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new UiRect(890, 880, 200, 100) },
        { new(1, 0), new(1, 0), new(0, 0), Vector2.Zero, new(200, 100), new UiRect(1100, 200, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(100, 200, 1000, 800) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(5, -5), new(-40, -60), new UiRect(125, 225, 960, 740) },
        { new(0, 0.25f), new(1, 0.25f), new(0.5f, 0), new(0, 10), new(-20, 50), new UiRect(110, 410, 980, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-50, 30), new UiRect(625, 585, 0, 30) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizePlaceTheRectInsideItsParent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        using var host = new HeadlessHost();
        var rt = new SceneObject("w").AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });

        // The parent rect is passed in, so this needs neither a canvas nor a frame.
        Assert.Equal(expected, rt.ComputeRect(new UiRect(100, 200, 1000, 800)));
    }

    [Fact]
    public void PlacementHelpersKeepTheirMarginsWhateverTheParentSize()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var parent = new SceneObject("panel", canvas.Transform).AddComponent<RectTransform>(r => r.Center(new Vector2(600, 400), new Vector2(0, -100)));
        // The children share one parent but do not affect each other, because a plain
        // RectTransform parent stacks nothing.
        RectTransform Child(Action<RectTransform> place) => new SceneObject("x", parent.Transform).AddComponent(place);

        // LocalRect counts from the canvas corner, not from the parent, so the children's expected
        // values below include the panel's 240 and 660. Here y = 960 - 100 - 200 = 660.
        Assert.Equal(new UiRect(240, 660, 600, 400), parent.LocalRect);
        // The margins run left, top, right, bottom: the width is 600 - 10 - 30 = 560 and the
        // height 400 - 20 - 40 = 340.
        Assert.Equal(new UiRect(250, 680, 560, 340), Child(r => r.StretchToParent(10, 20, 30, 40)).LocalRect);
        Assert.Equal(new UiRect(490, 800, 100, 120), Child(r => r.Center(new Vector2(100, 120), new Vector2(0, 0))).LocalRect);
        // The anchor also serves as the pivot, so the offset moves the child's own top right
        // corner: x = 840 - 20 - 100 = 720.
        Assert.Equal(new UiRect(720, 680, 100, 50), Child(r => r.Place(UiAnchors.TopRight, new Vector2(-20, 20), new Vector2(100, 50))).LocalRect);
        Assert.Equal(new UiRect(270, 665, 540, 80), Child(r => r.AnchorTop(80, topMargin: 5, sideMargin: 30)).LocalRect);
        Assert.Equal(new UiRect(240, 1000, 600, 50), Child(r => r.AnchorBottom(50, bottomMargin: 10)).LocalRect);
    }

    /// <summary>
    /// Fit takes the smaller of width / 1080 and height / 1920, so the whole reference area stays
    /// visible. The match value blends the two ratios geometrically, from width at 0 to height at
    /// 1: for a 1080 x 1080 screen the ratios are 1 and 0.5625, and halfway gives the square root
    /// of 0.5625, which is 0.75, not the average 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Fit, 0f, 0.5f)]
    [InlineData(1080, 1080, CanvasScaleMode.Fit, 0f, 0.5625f)]
    [InlineData(1080, 1080, CanvasScaleMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1080, CanvasScaleMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1080, 1080, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.75f)]
    [InlineData(2160, 960, CanvasScaleMode.Fit, 0f, 0.5f)]
    public void TheCanvasScalesItsReferenceResolutionToTheScreen(int width, int height, CanvasScaleMode mode, float match, float scale)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UiFactory.CreateCanvas("c");
        canvas.ScaleMode = mode;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas takes up the spare room in units instead of leaving bars: 2160 x 960 at 0.5
        // is 4320 x 1920 units.
        Assert.Equal(width / scale, canvas.Rect.Width, 2);
        Assert.Equal(height / scale, canvas.Rect.Height, 2);
        Assert.Equal(new UiRect(0, 0, width, height), canvas.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void ScreenRectsFollowTheWindowSize()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var corner = new SceneObject("corner", canvas.Transform).AddComponent<RectTransform>(r => r.Place(UiAnchors.TopRight, new Vector2(-40, 40), new Vector2(200, 100)));
        var band = new SceneObject("band", canvas.Transform).AddComponent<RectTransform>(r => r.AnchorBottom(300));
        var middle = new SceneObject("middle", canvas.Transform).AddComponent<RectTransform>(r => r.Center(new Vector2(400, 400)));

        // Portrait 540 x 960: half a pixel per unit.
        Assert.Equal(new UiRect(420, 20, 100, 50), corner.ScreenRect);
        Assert.Equal(new UiRect(0, 810, 540, 150), band.ScreenRect);
        Assert.Equal(new UiRect(170, 380, 200, 200), middle.ScreenRect);

        // A square window fits the reference height: 0.5625 pixels per unit and a wider canvas.
        host.Input.ScreenWidth = 1080;
        host.Input.ScreenHeight = 1080;
        host.Frame();
        // The canvas is now 1920 units wide, so the corner keeps its 40 unit margin from the new
        // right edge: 40 * 0.5625 = 22.5 pixels.
        Assert.Equal(new UiRect(1080 - 22.5f - 112.5f, 22.5f, 112.5f, 56.25f), corner.ScreenRect);
        Assert.Equal(new UiRect(0, 1080 - 168.75f, 1080, 168.75f), band.ScreenRect);
        Assert.Equal(new UiRect(540 - 112.5f, 540 - 112.5f, 225, 225), middle.ScreenRect);
    }

    [Fact]
    public void TransformScaleShrinksARectAndItsChildrenAboutThePivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var panel = new SceneObject("panel", canvas.Transform).AddComponent<RectTransform>(r => r.Place(UiAnchors.TopLeft, new Vector2(100, 100), new Vector2(400, 200)));
        var inner = new SceneObject("inner", panel.Transform).AddComponent<RectTransform>(r => r.StretchToParent(100, 0, 0, 100));
        var plain = new SceneObject("no rect", panel.Transform);

        Assert.Equal(new UiRect(100, 50, 150, 50), inner.ScreenRect);
        // An object without a RectTransform reports the rect of the parent it sits in.
        Assert.Equal(panel.ScreenRect, UiSystem.ScreenRectOf(plain));

        // The panel's pivot is its top left corner, so that corner stays at (50, 50). The inner
        // rect began 50 pixels right of it and now begins 25 right of it, at 75. LocalRect leaves
        // the scale out and keeps its value.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(50, 50, 100, 50), panel.ScreenRect);
        Assert.Equal(new UiRect(75, 50, 75, 25), inner.ScreenRect);
        Assert.Equal(new UiRect(100, 100, 400, 200), panel.LocalRect);
    }

    [Fact]
    public void AskingAWidgetForItsRectTransformNeverMovesIt()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var panel = UiFactory.CreateImage("panel", canvas.Transform, Kobu.Engine.Rendering.Color.White);
        panel.RectTransform.Center(new Vector2(300, 300));
        var bare = new SceneObject("bare", panel.Transform).AddComponent<UiImage>();
        var before = bare.ScreenRect;

        // This must come before the property is read: the component is missing here, and reading
        // RectTransform supplies one. The supplied one has to fill the parent, or the image would
        // jump.
        Assert.Null(bare.GetComponent<RectTransform>());
        Assert.NotNull(bare.RectTransform);
        Assert.Equal(before, bare.ScreenRect);
        Assert.Equal(panel.ScreenRect, bare.ScreenRect);
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp compares and would let it through; it has to
    /// end as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var bar = UiFactory.CreateImage("bar", canvas.Transform, Kobu.Engine.Rendering.Color.White);
        bar.RectTransform.Place(UiAnchors.TopLeft, Vector2.Zero, new Vector2(800, 40));

        bar.FillAmount = set;

        Assert.Equal(expected, bar.FillAmount);
        // The bar is 800 units wide, thus 400 pixels when full.
        Assert.Equal(400 * expected, bar.FilledScreenRect.Width);
    }
}
