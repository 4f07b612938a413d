/*
 * Checks which widgets UiSystem puts in its draw list, in what order, and how painted sprites hold
 * their pixels. The tests build canvases with UiFactory inside a HeadlessHost, then have
 * CollectDrawList fill a list that they own. The expected order comes from canvas sort order first
 * and from the hierarchy within a canvas second.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

public class DrawListTests
{
    [Fact]
    public void WidgetsComeInDrawOrderWithCanvasesBySortOrderAndHiddenOnesLeftOut()
    {
        using var host = new HeadlessHost();
        // The popup is made before the screen on purpose: its widget must still come last, which
        // shows that sort order decides and not creation order.
        var popup = UiFactory.CreateCanvas("popup", Canvas.PopupSortOrder);
        UiFactory.CreateImage("dim", popup.Transform, Color.Black.WithAlpha(0.5f));
        var screen = UiFactory.CreateCanvas("screen");
        var panel = UiFactory.CreateImage("panel", screen.Transform, Color.White);
        var field = UiFactory.CreateInputField("field", panel.Transform, "Name");
        UiFactory.CreateText("title", screen.Transform, "Kobu");
        var hidden = UiFactory.CreateImage("hidden", screen.Transform, Color.Red);
        // Shown and Enabled are separate switches, and either one alone has to keep a widget off
        // the list.
        hidden.Shown = false;
        var off = UiFactory.CreateImage("off", screen.Transform, Color.Red);
        off.Enabled = false;
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var items = new List<UiDrawItem>();

        host.World.GetSystem<UiSystem>()!.CollectDrawList(items);

        // A parent comes before its children, and the panel's whole subtree before its later
        // sibling, the title. The field object appears twice: its image first as the background,
        // then the input field itself after its texts, so that the caret lands on top of them.
        Assert.Equal(
            new[] { "panel:UiImage", "field:UiImage", "Placeholder:UiText", "Text:UiText", "field:UiInputField", "title:UiText", "dim:UiImage" },
            items.Select(i => $"{i.Widget.Name}:{i.Widget.GetType().Name}"));
        var caret = items.Single(i => i.Widget == field);
        Assert.True(caret.AfterChildren);
        Assert.Equal(field.ScreenRect, caret.Rect);
        Assert.Equal(new Vector2(1f, 1f), caret.Scale);
        Assert.All(items, i => Assert.False(i.IsClipped));
    }

    [Fact]
    public void ObjectsOutsideAnyCanvasAreNeitherDrawnNorHit()
    {
        using var host = new HeadlessHost();
        var loose = new SceneObject("loose");
        // The button gets a rectangle and a listener, so the missing canvas is what should keep it
        // from being drawn or pressed.
        loose.AddComponent<RectTransform>(r => r.StretchToParent());
        var button = loose.AddComponent<UiButton>();
        var fired = 0;
        button.AddListener(() => fired++);
        var items = new List<UiDrawItem>();

        host.ClickWidget(button);
        host.World.GetSystem<UiSystem>()!.CollectDrawList(items);

        Assert.Equal(0, fired);
        Assert.Empty(items);
    }

    [Fact]
    public void BackdropCanvasesAreListedApartSoTheyDrawBehindTheSceneAndTheRestAbove()
    {
        using var host = new HeadlessHost();
        var screen = UiFactory.CreateCanvas("screen");
        UiFactory.CreateImage("panel", screen.Transform, Color.White);
        var backdrop = UiFactory.CreateCanvas("backdrop", Canvas.BackdropSortOrder);
        UiFactory.CreateImage("picture", backdrop.Transform, Color.White);
        var ui = host.World.GetSystem<UiSystem>()!;
        var above = new List<UiDrawItem>();
        var behind = new List<UiDrawItem>();

        // The plain call leaves backdrops out and the flagged call returns nothing else, so a
        // renderer has to make both calls, with the scene drawn in between.
        ui.CollectDrawList(above);
        ui.CollectDrawList(behind, backdrops: true);

        Assert.Equal(["panel"], above.Select(i => i.Widget.Name));
        Assert.Equal(["picture"], behind.Select(i => i.Widget.Name));
    }

    [Fact]
    public void APaintedSpriteKeepsItsPixelsAndRefusesAWrongSize()
    {
        var pixels = new SpritePixels(2, 1, [255, 0, 0, 255, 0, 0, 255, 128]);
        var sprite = new Sprite("flag", pixels);

        Assert.Same(pixels, sprite.Pixels);
        Assert.True(sprite.IsPicture);
        Assert.False(new Sprite("plain").IsPicture);
        // Pixels take four bytes each: the 2 × 1 sprite above needs 8, while 2 × 2 needs 16, so 8
        // bytes are refused.
        Assert.Throws<ArgumentException>(() => new SpritePixels(2, 2, new byte[8]));
    }
}
