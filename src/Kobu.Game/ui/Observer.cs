namespace Kobu.Game.Ui;

/// <summary>Lets one part of the game announce a value under a topic and any number of screens react.</summary>
public sealed class Observer : SingletonMonoDontDestroy<Observer>
{
    public readonly Dictionary<string, HashSet<CallBackObserver>> dictObserver = new(StringComparer.Ordinal);

    public void AddObserver(string topicName, CallBackObserver callbackObserver) =>
        CreateListObserverForTopic(topicName).Add(callbackObserver);

    public void RemoveObserver(string topicName, CallBackObserver callbackObserver) =>
        CreateListObserverForTopic(topicName).Remove(callbackObserver);

    public void Notify(string topicName, object? Data)
    {
        // A callback may change the topic's set; the notification goes over the set as it was.
        var callbacks = CreateListObserverForTopic(topicName);
        if (callbacks.Count == 0)
        {
            return;
        }
        foreach (var callback in callbacks.ToArray())
        {
            callback.Invoke(Data);
        }
    }

    public void Notify(string topicName) => Notify(topicName, null);

    public HashSet<CallBackObserver> CreateListObserverForTopic(string topicName)
    {
        if (!dictObserver.TryGetValue(topicName, out var set))
        {
            set = new HashSet<CallBackObserver>();
            dictObserver[topicName] = set;
        }
        return set;
    }
}
