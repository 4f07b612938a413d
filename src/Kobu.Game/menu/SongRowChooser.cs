namespace Kobu.Game.Menu;

using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Ui;

/// <summary>
/// Which song row is chosen on the menu: the row under the pointer (hovered, or pressed on a touch screen), or
/// the one Up and Down move to, which Enter plays. The chosen row is tinted and its preview plays.
/// </summary>
public sealed class SongRowChooser : Behaviour
{
    public MenuController? menu;
    public SongPreview? preview;
    /// <summary>The rows' background colours: as built, and while chosen.</summary>
    public Color rowColor = Color.White;
    public Color chosenColor = Color.White;

    private int _hovered = -1;
    private int _outlined = -1;
    private int _rows = -1;
    private bool _keysWereOurs;

    public int Chosen => preview?.Song ?? -1;

    public void Choose(int index)
    {
        preview?.Choose(index);
        ShowChosen();
    }

    protected override void Update()
    {
        if (menu is null || GameController.Instance is { RunPending: true })
        {
            return;
        }
        var hovered = RowOf(UiSystem.Current.Hovered);
        // The pointer chooses when it comes onto a row; a pointer resting on one leaves the keys their say.
        if (hovered >= 0 && (hovered != _hovered || Chosen < 0))
        {
            Choose(hovered);
        }
        _hovered = hovered;
        // A popup or panel closed by this very press (Enter on a notice) had the key, not the list.
        var ours = KeysAreOurs();
        var wasOurs = _keysWereOurs;
        _keysWereOurs = ours;
        if (!ours || !wasOurs)
        {
            ShowChosen();
            return;
        }
        if (Input.GetKeyDown(Key.Down))
        {
            Step(+1);
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            Step(-1);
        }
        else if (Input.GetKeyDown(Key.Enter) && Chosen >= 0 && Chosen < menu.songItems.Count && menu.songItems[Chosen].SceneObject.ActiveSelf)
        {
            GameController.Instance?.LoadData(Chosen);
        }
        ShowChosen();
    }

    /// <summary>The menu's own keys: not while a field types, a popup is up, or a panel lies over the list.</summary>
    private bool KeysAreOurs()
    {
        if (UiSystem.Current.WantsKeyboard || PopUp.Instance?.TopmostClosable() is not null)
        {
            return false;
        }
        if (menu!.importPanel is { SceneObject.ActiveSelf: true })
        {
            return false;
        }
        foreach (var overlay in menu.overlays)
        {
            if (overlay.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private void Step(int by)
    {
        var shown = ShownRows();
        if (shown == 0)
        {
            return;
        }
        var next = Chosen < 0 ? (by > 0 ? 0 : shown - 1) : Math.Clamp(Chosen + by, 0, shown - 1);
        Choose(next);
        ScrollTo(next);
    }

    private int ShownRows()
    {
        var count = 0;
        while (count < menu!.songItems.Count && menu.songItems[count].SceneObject.ActiveSelf)
        {
            count++;
        }
        return count;
    }

    /// <summary>Keeps a row chosen by key inside the list's view.</summary>
    private void ScrollTo(int index)
    {
        var row = menu!.songItems[index];
        if (row.Transform.Parent?.SceneObject.GetComponent<UiScrollList>() is not { } list || row.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var rowRect = UiSystem.ScreenRectOf(row.SceneObject);
        var view = UiSystem.ScreenRectOf(list.SceneObject);
        if (view.Height <= 0 || rect.SizeDelta.Y <= 0)
        {
            return;
        }
        // Screen pixels to the list's reference units, from the row's own known height.
        var scale = rowRect.Height / rect.SizeDelta.Y;
        if (rowRect.Y < view.Y)
        {
            list.ScrollOffset -= (view.Y - rowRect.Y) / scale;
        }
        else if (rowRect.Y + rowRect.Height > view.Y + view.Height)
        {
            list.ScrollOffset += (rowRect.Y + rowRect.Height - view.Y - view.Height) / scale;
        }
    }

    private void ShowChosen()
    {
        if (menu is null)
        {
            return;
        }
        var chosen = Chosen;
        // Only when it changed: a widget's look touched every frame would lay the menu out every frame.
        if (chosen == _outlined && menu.songItems.Count == _rows)
        {
            return;
        }
        _outlined = chosen;
        _rows = menu.songItems.Count;
        for (var i = 0; i < menu.songItems.Count; i++)
        {
            if (menu.songItems[i].SceneObject.GetComponent<UiImage>() is { } back)
            {
                back.Color = i == chosen ? chosenColor : rowColor;
            }
        }
    }

    /// <summary>The index of the song row a widget belongs to, or -1.</summary>
    private int RowOf(UiSelectable? widget)
    {
        for (var o = widget?.SceneObject; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            if (o.GetComponent<SongItem>() is { } item)
            {
                return menu!.songItems.IndexOf(item);
            }
        }
        return -1;
    }
}
