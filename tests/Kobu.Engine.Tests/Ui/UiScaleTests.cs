namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

/// <summary>The player's UI scale on the canvases, and cards that shrink to keep inside the screen.</summary>
public class UiScaleTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0.5f)]
    [InlineData(540, 960, 1.5f, 0f, 0.75f)]
    [InlineData(540, 960, 0.75f, 0f, 0.375f)]
    [InlineData(1280, 720, 1.5f, 0f, 0.5625f)]
    // Layouts that need 900 units across: a phone-shaped window grows only to 540 / 900 px a unit...
    [InlineData(540, 960, 1.5f, 900f, 0.6f)]
    // ...a wide one by the whole scale, and a small scale is never held back.
    [InlineData(1280, 720, 1.5f, 900f, 0.5625f)]
    [InlineData(540, 960, 0.75f, 900f, 0.375f)]
    // A window too narrow even for the designed scale keeps the designed scale.
    [InlineData(400, 960, 1.5f, 1080f, 0.37037f)]
    public void TheUiScaleEnlargesEveryCanvasAsFarAsItsLayoutsKeepTheirWidth(int width, int height, float uiScale, float minimumWidth, float pixelsPerUnit)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UiFactory.CreateCanvas("c");
        var button = UiFactory.CreateButton("b", canvas.Transform, "OK", Kobu.Engine.Rendering.Color.White);
        host.World.GetSystem<UiSystem>()!.MinimumReferenceWidth = minimumWidth;
        host.World.GetSystem<UiSystem>()!.Scale = uiScale;
        host.RunFrames(1);

        Assert.Equal(pixelsPerUnit, canvas.ScaleFactor, 4);
        Assert.True(minimumWidth == 0f || uiScale < 1f || canvas.Rect.Width >= MathF.Min(minimumWidth, width / canvas.FitScale) - 0.01f);
        Assert.Equal(width / pixelsPerUnit, canvas.Rect.Width, 1);
        // A 400 x 120 button is drawn that much larger, still centred on the screen.
        var drawn = button.ScreenRect;
        Assert.Equal(400 * pixelsPerUnit, drawn.Width, 2);
        Assert.Equal(120 * pixelsPerUnit, drawn.Height, 2);
        Assert.Equal(width / 2f, drawn.Center.X, 2);
        Assert.Equal(height / 2f, drawn.Center.Y, 2);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, (720f - 32f) / 900f)]
    public void AFittedCardShrinksAboutItsPivotToStayInsideTheScreenAndIsHitWhereItIsDrawn(float uiScale, float expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvas = UiFactory.CreateCanvas("c");
        var card = UiFactory.CreateImage("card", canvas.Transform, Kobu.Engine.Rendering.Color.White);
        card.RectTransform.Center(new Vector2(900f, 1600f));
        card.SceneObject.AddComponent<UiFitInside>();
        var button = UiFactory.CreateButton("b", card.Transform, "OK", Kobu.Engine.Rendering.Color.White);
        button.RectTransform.Place(UiAnchors.Bottom, new Vector2(0f, -20f), new Vector2(400f, 120f));
        var clicks = 0;
        button.AddListener(() => clicks++);
        host.World.GetSystem<UiSystem>()!.Scale = uiScale;
        host.RunFrames(1);

        Assert.Equal(expected, card.Transform.LocalScale.X, 3);
        var screen = new UiRect(0f, 0f, 540f, 960f);
        var drawn = card.ScreenRect;
        Assert.True(drawn.X >= 0f && drawn.Y >= 0f && drawn.Right <= screen.Right && drawn.Bottom <= screen.Bottom, $"{drawn} leaves the screen");
        host.ClickWidget(button);
        Assert.Equal(1, clicks);
    }
}
