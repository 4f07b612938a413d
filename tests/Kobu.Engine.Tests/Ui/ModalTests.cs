namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Xunit;

/// <summary>A shown modal is drawn above its whole canvas and takes every press beneath it, however the tree is ordered.</summary>
public class ModalTests
{
    private readonly List<string> _journal = new();

    private UiButton Button(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var button = UiFactory.CreateButton(name, parent, name, Color.Blue);
        button.RectTransform.Place(UiAnchors.TopLeft, center - (size / 2), size);
        button.AddListener(() => _journal.Add(name));
        return button;
    }

    /// <summary>
    /// A screen whose menu holds a dialog (no backdrop of its own, a card in the middle) with a button drawn
    /// after it in the tree, a button on a lower canvas, and a popup canvas above.
    /// </summary>
    private sealed record Scene(HeadlessHost Host, UiModal Dialog, UiButton Ok, UiButton Later, UiButton Under, UiButton Beside, Canvas Popups, UiButton Popup);

    private Scene Build()
    {
        var host = new HeadlessHost();
        var under = Button(UiFactory.CreateCanvas("under", -1).Transform, "under", new Vector2(540, 300), new Vector2(300, 100));
        var screen = UiFactory.CreateCanvas("screen");
        var menu = UiFactory.CreateRect("menu", screen.Transform);
        var dialog = UiFactory.CreateRect("dialog", menu.Transform);
        dialog.Place(UiAnchors.TopLeft, new Vector2(240, 700), new Vector2(600, 500));
        var ok = Button(dialog.Transform, "ok", new Vector2(300, 250), new Vector2(200, 100));
        var modal = dialog.SceneObject.AddComponent<UiModal>();
        // Made after the dialog and so above it in the tree, over the dialog's card.
        var later = Button(menu.Transform, "later", new Vector2(540, 800), new Vector2(200, 100));
        var beside = Button(menu.Transform, "beside", new Vector2(540, 1600), new Vector2(300, 100));
        var popups = UiFactory.CreateCanvas("popups", Canvas.PopupSortOrder);
        var popup = Button(popups.Transform, "popup", new Vector2(540, 1800), new Vector2(300, 100));
        popups.SceneObject.SetActive(false);
        return new Scene(host, modal, ok, later, under, beside, popups, popup);
    }

    [Fact]
    public void OnlyTheModalsOwnWidgetsAndCanvasesAboveItTakeThePointer()
    {
        var s = Build();
        using var _ = s.Host;

        // Beneath it, beside it, on a lower canvas, even drawn after it in the tree: nothing is pressed.
        s.Host.ClickWidget(s.Later);
        s.Host.ClickWidget(s.Beside);
        s.Host.ClickWidget(s.Under);
        s.Host.ClickWidget(s.Ok);
        Assert.Equal(["ok"], _journal);
        Assert.Null(s.Host.World.GetSystem<UiSystem>()!.Raycast(s.Beside.ScreenRect.Center));

        // A popup canvas above the modal's is above it.
        s.Popups.SceneObject.SetActive(true);
        s.Host.ClickWidget(s.Popup);
        Assert.Equal(["ok", "popup"], _journal);
        s.Popups.SceneObject.SetActive(false);

        // Hidden, or disabled, it is an ordinary part of the menu again.
        _journal.Clear();
        s.Dialog.SceneObject.SetActive(false);
        s.Host.ClickWidget(s.Later);
        s.Host.ClickWidget(s.Under);
        s.Dialog.SceneObject.SetActive(true);
        s.Dialog.Enabled = false;
        s.Host.ClickWidget(s.Beside);
        s.Host.ClickWidget(s.Later);
        Assert.Equal(["later", "under", "beside", "later"], _journal);
    }

    [Fact]
    public void AShownModalIsDrawnAfterEverythingElseOnItsCanvasAndANestedOneAfterIt()
    {
        var s = Build();
        using var _ = s.Host;
        var inner = UiFactory.CreateRect("inner", s.Dialog.Transform);
        inner.Place(UiAnchors.TopLeft, new Vector2(100, 100), new Vector2(400, 300));
        var innerOk = Button(inner.Transform, "innerOk", new Vector2(50, 50), new Vector2(100, 60));
        inner.SceneObject.AddComponent<UiModal>();
        var items = new List<UiDrawItem>();
        var ui = s.Host.World.GetSystem<UiSystem>()!;

        ui.CollectDrawList(items);
        var order = items.Select(i => i.Widget.SceneObject.Name).Distinct().ToList();

        Assert.True(order.IndexOf("later") < order.IndexOf("ok"), string.Join(", ", order));
        Assert.True(order.IndexOf("beside") < order.IndexOf("ok"), string.Join(", ", order));
        Assert.True(order.IndexOf("ok") < order.IndexOf("innerOk"), string.Join(", ", order));
        // The topmost modal alone takes the pointer: the outer dialog's button waits for the inner one to go.
        s.Host.ClickWidget(s.Ok);
        s.Host.ClickWidget(innerOk);
        inner.SceneObject.SetActive(false);
        s.Host.ClickWidget(s.Ok);
        Assert.Equal(["innerOk", "ok"], _journal);
    }

    [Fact]
    public void TabMovesOnlyAmongTheModalsFields()
    {
        var s = Build();
        using var _ = s.Host;
        var behind = UiFactory.CreateInputField("behind", s.Later.Transform.Parent!, "behind");
        behind.RectTransform.Place(UiAnchors.TopLeft, new Vector2(100, 100), new Vector2(300, 80));
        var first = UiFactory.CreateInputField("first", s.Dialog.Transform, "first");
        first.RectTransform.Place(UiAnchors.TopLeft, new Vector2(50, 50), new Vector2(300, 80));
        var second = UiFactory.CreateInputField("second", s.Dialog.Transform, "second");
        second.RectTransform.Place(UiAnchors.TopLeft, new Vector2(50, 150), new Vector2(300, 80));
        var ui = s.Host.World.GetSystem<UiSystem>()!;

        var focused = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            ui.FocusNext();
            focused.Add(ui.Focused?.Name);
        }

        Assert.Equal(["first", "second", "first"], focused);
        // A press on the field behind lands nowhere: it never takes the keyboard.
        s.Host.ClickWidget(behind);
        Assert.NotSame(behind, ui.Focused);
    }
}
