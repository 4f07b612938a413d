namespace Kobu.Engine.Ui;

/// <summary>A button: a click runs its press handlers in the order they were added.</summary>
public sealed class UiButton : UiSelectable
{
    // A list field (not a wrapper object) so that copies of a template get their own handlers,
    // re-bound to the copy's components.
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _listeners.Add(handler);
    }

    /// <summary>Removes one registration of the handler; false when it was not registered.</summary>
    public bool RemoveListener(Action handler) => _listeners.Remove(handler);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Presses the button from code, as a click would: the handlers run only while the button is
    /// shown and interactable. False when it was not.
    /// </summary>
    public bool Press()
    {
        if (!IsInteractive)
        {
            return false;
        }
        UiListeners.Invoke(_listeners, this, "press");
        return true;
    }

    internal override void OnClick() => Press();
}
