namespace Kobu.Game.Settings;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Ui;

/// <summary>Asks before the game closes: quit, or keep playing (Escape keeps playing too).</summary>
public sealed class QuitConfirm : Behaviour
{
    public UiButton? quit;
    public UiButton? stay;

    protected override void Start()
    {
        quit?.AddListener(() => Platform.Window.Close());
        stay?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
    }
}
