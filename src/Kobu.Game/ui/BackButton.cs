namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Escape or the pad's B presses this panel's way back (a result card's MENU) while the panel holds
/// the keyboard and pad focus, so nothing behind it or over it takes the same press twice. For a
/// moment after it shows the panel takes no keys at all: B is a lane on the pad, and a dash at the
/// song's last note must not press the card that comes up under it.
/// </summary>
public sealed class BackButton : Behaviour
{
    public UiButton? button;

    /// <summary>Real seconds after the panel shows before its keys act.</summary>
    public float armSeconds;

    private double _shownAt;

    /// <summary>Whether the panel's keys act yet.</summary>
    public bool Armed => World.Time.UnscaledTime - _shownAt >= armSeconds;

    protected override void OnEnable()
    {
        _shownAt = World.Time.UnscaledTime;
        Hold();
    }

    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (!Armed)
        {
            Hold();
            return;
        }
        if (button is null || !ui.BackPressed || !ReferenceEquals(ui.FocusScope, SceneObject))
        {
            return;
        }
        ui.ConsumeBack();
        button.Press();
    }

    private void Hold()
    {
        if (armSeconds > 0f && UiSystem.Of(SceneObject) is { } ui)
        {
            ui.HoldFocus();
        }
    }
}
