namespace Kobu.Engine.Scenes;

using System.Collections.Concurrent;

/// <summary>
/// The game's packaged assets, found by path: templates, data assets, clips. An asset is made by
/// its factory on first load and kept for the life of the process.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, object> Loaded = new(StringComparer.Ordinal);

    public static void Register(string path, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        Factories[path] = factory;
        Loaded.TryRemove(path, out _);
    }

    public static bool Exists(string path) => Factories.ContainsKey(path) || Loaded.ContainsKey(path);

    /// <summary>The asset at a path, or null when there is none or it is of another type.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        if (Loaded.TryGetValue(path, out var asset))
        {
            return asset as T;
        }
        if (!Factories.TryGetValue(path, out var factory))
        {
            return null;
        }
        asset = Loaded.GetOrAdd(path, _ => factory());
        return asset as T;
    }

    /// <summary>Forgets every asset; tests use it between hosts.</summary>
    public static void Clear()
    {
        Factories.Clear();
        Loaded.Clear();
    }

    /// <summary>Forgets the loaded instances under a path prefix ("PopUp/"), so their next load builds them anew.</summary>
    public static void UnloadUnder(string prefix)
    {
        foreach (var path in Loaded.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                Loaded.TryRemove(path, out _);
            }
        }
    }

    /// <summary>Forgets the loaded instances but keeps the factories, so the next load builds anew.</summary>
    public static void Unload() => Loaded.Clear();
}
