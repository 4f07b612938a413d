namespace Kobu.Game.Tests.Support;

using Kobu.Engine.Scenes;

/// <summary>Finds a scene's widgets the way a player sees them: by the names on the path to them.</summary>
public static class Widgets
{
    /// <summary>The one component of type T whose object's path ends with the given names ("PanelWin/Card/Home").</summary>
    public static T Find<T>(World world, string pathSuffix)
        where T : class
    {
        var names = pathSuffix.Split('/');
        var found = world.FindObjectsOfType<T>(includeInactive: true)
            .Where(c => c is Component component && !component.IsDestroyed && EndsWith(component.Transform, names))
            .ToList();
        return found.Count switch
        {
            1 => found[0],
            0 => throw new InvalidOperationException($"No {typeof(T).Name} at '{pathSuffix}'."),
            _ => throw new InvalidOperationException($"{found.Count} objects of type {typeof(T).Name} at '{pathSuffix}'."),
        };
    }

    private static bool EndsWith(Transform transform, string[] names)
    {
        var current = transform;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (current is null || current.SceneObject.Name != names[i])
            {
                return false;
            }
            current = current.Parent;
        }
        return true;
    }
}
