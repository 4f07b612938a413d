/*
 * Finds by reflection which per-frame hooks a behaviour type overrides and caches the answer per
 * type; GameLoop.Enroll reads it to choose the hook lists to join.
 */
namespace Kobu.Engine.Scenes;

using System.Collections.Concurrent;
using System.Reflection;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop calls only those.</summary>
internal static class HookKinds
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed, bool Late)> Cache = new();

    public static (bool Update, bool Fixed, bool Late) Of(Type type) => Cache.GetOrAdd(type, static t => (
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the hooks are protected internal; the empty parameter list
        // passes over overloads that take arguments.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too. ParticleEmitter, for
        // example, yields true for Update only.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
