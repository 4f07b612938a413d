namespace Kobu.Game.Menu;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;

/// <summary>
/// Which song row is chosen on the menu: the row under the pointer (hovered, or pressed on a touch screen), or
/// the one the keyboard and pad focus moves to (Up and Down; Enter presses its PLAY). The chosen row is tinted
/// and its preview plays.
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
    private int _focused = -1;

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
        // The keyboard and pad focus on a row's widget chooses that row: Up and Down move it from row to
        // row (the list scrolls along), and Enter presses the row's PLAY.
        var ui = UiSystem.Current;
        var focused = ui.FocusVisible ? RowOf(ui.Selected) : -1;
        if (focused >= 0 && focused != _focused)
        {
            Choose(focused);
        }
        _focused = focused;
        ShowChosen();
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
