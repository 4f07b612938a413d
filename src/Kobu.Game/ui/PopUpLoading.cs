namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>The loading popup shown while a request runs; its look comes from its template.</summary>
public sealed class PopUpLoading : Behaviour
{
    public UiModal? modal;
    public UiImage? backdrop;
    public UiImage? card;

    /// <summary>Whether the popup takes the pointer: a run's own calls must leave the tap area to the player.</summary>
    public bool Blocking { get; private set; } = true;

    /// <summary>Called each time a request shows the popup; one blocking request keeps it blocking while shown.</summary>
    public void Hold(bool blocking, bool wasShowing)
    {
        Blocking = blocking || (wasShowing && Blocking);
        modal?.Enabled = Blocking;
        if (backdrop is not null)
        {
            backdrop.RaycastTarget = Blocking;
            backdrop.Enabled = Blocking;
        }
        if (card is not null)
        {
            card.RaycastTarget = Blocking;
        }
    }
}
