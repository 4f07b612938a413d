namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// How the keyboard and pad focus moves on a screen or popup, where the default (by position, reading
/// order for Tab, the nearest widget in a direction for the arrows) is not enough: the widget that
/// has the focus first, an explicit Tab order, the button Enter presses from a toggle (a form's
/// submit), and arrows the screen keeps for itself. Put it on the screen's or popup's root; the
/// nearest one at or below the focus scope's root applies.
/// </summary>
public sealed class UiNavigation : Component
{
    private List<UiSelectable> _order = new();

    /// <summary>The widget the focus starts on (a screen then comes back to where it was left).</summary>
    public UiSelectable? First { get; set; }

    /// <summary>
    /// Enter and the pad's A press <see cref="First"/> at once, before any move has shown the focus
    /// (a card whose main button is the obvious answer). Otherwise the first press only shows the
    /// focus and leaves the key to the screen.
    /// </summary>
    public bool EnterPressesFirst { get; set; }

    /// <summary>Enter on a toggle presses this button rather than flipping the toggle (Space still flips it).</summary>
    public UiButton? Submit { get; set; }

    /// <summary>
    /// False leaves the Left and Right arrow keys to the screen, which pages with them; Tab, Up and
    /// Down still move the focus, and so do the pad's D-pad and stick.
    /// </summary>
    public bool HorizontalArrowKeys { get; set; } = true;

    /// <summary>The Tab order and, when <see cref="Linear"/>, the arrows' order too; widgets not listed follow in reading order.</summary>
    public IReadOnlyList<UiSelectable> Order => _order;

    /// <summary>Up and Left step back through <see cref="Order"/>, Down and Right forward, instead of moving by position.</summary>
    public bool Linear { get; set; }

    public void SetOrder(params UiSelectable?[] order)
    {
        _order.Clear();
        foreach (var s in order)
        {
            if (s is not null)
            {
                _order.Add(s);
            }
        }
    }

    /// <summary>The navigation that applies in a scope: the root's own, else the last one shown below it.</summary>
    internal static UiNavigation? For(SceneObject root)
    {
        var own = root.GetComponent<UiNavigation>();
        return own ?? Find(root);
    }

    private static UiNavigation? Find(SceneObject obj)
    {
        UiNavigation? found = null;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || UiModal.IsModal(child))
            {
                continue;
            }
            found = child.GetComponent<UiNavigation>() ?? Find(child) ?? found;
        }
        return found;
    }
}
