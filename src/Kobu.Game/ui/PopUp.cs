namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;

/// <summary>
/// The process-wide popup manager: a popup is made once from its template under "PopUp/" and then
/// hidden and shown; popups live under the manager's object, a layer drawn above the screens.
/// </summary>
public sealed class PopUp : SingletonMonoDontDestroy<PopUp>
{
    public const string TemplatePrefix = "PopUp/";

    public readonly Dictionary<string, Behaviour> singlePopupDics = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SceneObject> tempPopupDics = new(StringComparer.Ordinal);

    /// <summary>The popup shown last and the frame it was shown in: the Escape that opened it must not also close it.</summary>
    public (SceneObject? Popup, long Frame) LastShown { get; private set; }

    public T ShowPopUp<T>(string _PopUpName, bool can_destroy = false)
        where T : Behaviour
    {
        if (singlePopupDics.TryGetValue(_PopUpName, out var stored))
        {
            var typed = stored as T ?? throw new InvalidOperationException(
                $"{nameof(ShowPopUp)}: popup '{_PopUpName}' is a {stored.GetType().Name}, not a {typeof(T).Name}.");
            typed.SceneObject.SetActive(true);
            typed.Transform.SetAsLastSibling();
            LastShown = (typed.SceneObject, World.Time.FrameCount);
            return typed;
        }
        var template = Resources.Load<SceneObject>(TemplatePrefix + _PopUpName)
            ?? throw new InvalidOperationException($"{nameof(ShowPopUp)}: no popup template at '{TemplatePrefix}{_PopUpName}'.");
        var created = World.Instantiate(template, Transform);
        var popup = created.GetComponentInChildren<T>()
            ?? throw new InvalidOperationException($"{nameof(ShowPopUp)}: popup '{_PopUpName}' has no {typeof(T).Name}.");
        popup.SceneObject.Name = _PopUpName;
        LastShown = (popup.SceneObject, World.Time.FrameCount);
        if (!can_destroy)
        {
            singlePopupDics[_PopUpName] = popup;
        }
        else
        {
            // The instance made from the template: the popup's parent when the template nests it, the popup
            // itself when it sits on the root (never the manager's own object, which holds every popup).
            tempPopupDics[_PopUpName] = created;
        }
        return popup;
    }

    public void ClosePopUp(Behaviour? popup)
    {
        if (popup is null || popup.IsDestroyed)
        {
            return;
        }
        if (singlePopupDics.TryGetValue(popup.SceneObject.Name, out var stored))
        {
            stored.SceneObject.SetActive(false);
            return;
        }
        tempPopupDics.Remove(popup.SceneObject.Name);
        World.Destroy(popup.SceneObject);
    }

    public void ClosePopUp(string _PopUpName)
    {
        if (singlePopupDics.TryGetValue(_PopUpName, out var stored))
        {
            if (!stored.IsDestroyed)
            {
                stored.SceneObject.SetActive(false);
            }
            return;
        }
        if (tempPopupDics.Remove(_PopUpName, out var obj))
        {
            World.Destroy(obj);
        }
    }

    /// <summary>
    /// Destroys the popups made so far (all, or only the hidden ones), so each is built from its template
    /// anew when next shown: after a change of language their words were written in the old one.
    /// </summary>
    public void DiscardPopUps(bool hiddenOnly)
    {
        foreach (var (name, popup) in singlePopupDics.ToList())
        {
            if (hiddenOnly && !popup.IsDestroyed && popup.SceneObject.ActiveSelf)
            {
                continue;
            }
            singlePopupDics.Remove(name);
            if (!popup.IsDestroyed)
            {
                World.Destroy(popup.SceneObject);
            }
        }
        if (!hiddenOnly)
        {
            foreach (var created in tempPopupDics.Values)
            {
                World.Destroy(created);
            }
            tempPopupDics.Clear();
        }
    }

    /// <summary>Destroys one popup, so its next show builds it anew.</summary>
    public void DiscardPopUp(Behaviour popup)
    {
        if (singlePopupDics.TryGetValue(popup.SceneObject.Name, out var stored) && ReferenceEquals(stored, popup))
        {
            singlePopupDics.Remove(popup.SceneObject.Name);
        }
        World.Destroy(popup.SceneObject);
    }

    public void CloseAllPopUp()
    {
        foreach (var popup in singlePopupDics.Values)
        {
            if (!popup.IsDestroyed && popup.SceneObject.ActiveSelf)
            {
                popup.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The topmost shown popup that Escape may close (never the loading popup, which only its request ends),
    /// or null when none is open.
    /// </summary>
    public SceneObject? TopmostClosable()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.Name != PopUpName.PopUpLoading)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Whether a single-instance popup is showing now.</summary>
    public bool IsShowing(string name) => singlePopupDics.TryGetValue(name, out var p) && !p.IsDestroyed && p.SceneObject.ActiveInHierarchy;
}
