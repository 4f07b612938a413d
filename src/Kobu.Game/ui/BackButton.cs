namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Escape or the pad's B presses this panel's way back (a result card's MENU) while the panel holds
/// the keyboard and pad focus, so nothing behind it or over it takes the same press twice.
/// </summary>
public sealed class BackButton : Behaviour
{
    public UiButton? button;

    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (button is null || !ui.BackPressed || !ReferenceEquals(ui.FocusScope, SceneObject))
        {
            return;
        }
        ui.ConsumeBack();
        button.Press();
    }
}
