/*
 * Forwards spawn and recycle calls on scene objects and components to the one shared pool, which
 * itself handles only whole scene objects.
 */
namespace Kobu.Game.Gameplay.Track;

using Kobu.Engine.Scenes;

/// <summary>Spawn and recycle through the game's object pool.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// The pool resets the copy's local position and rotation, so place it after this call.
    /// </summary>
    public static SceneObject Spawn(this SceneObject prefab, Transform? parent) => PoolManager.Instance.Spawn(prefab, parent);

    public static SceneObject Spawn(this SceneObject prefab) => PoolManager.Instance.Spawn(prefab, null);

    public static T Spawn<T>(this T prefab, Transform? parent)
        where T : Component
    {
        var obj = PoolManager.Instance.Spawn(prefab.SceneObject, parent);
        // Hands back the component on the copy, not the template's own.
        return Objects.Counterpart(prefab.SceneObject, obj, prefab);
    }

    public static T Spawn<T>(this T prefab)
        where T : Component => prefab.Spawn(null);

    /// <summary>
    /// An object whose template had no pool when it was spawned is destroyed, not kept.
    /// </summary>
    public static void Recycle(this SceneObject obj) => PoolManager.Instance.Recycle(obj);

    public static void Recycle<T>(this T component)
        where T : Component => PoolManager.Instance.Recycle(component.SceneObject);
}
