/*
 * Copies an object tree in passes that share one map from originals to copies. CopyTree builds the
 * objects and makes loose component copies, Remap then redirects the fields of those copies
 * through the map, and only after that does Copy attach them to their objects. FindCounterpart
 * works without the map: it finds a component in a finished copy by its position in the tree.
 */
namespace Kobu.Engine.Scenes;

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// Deep copies of object trees. Component fields are copied value for value; references to objects,
/// components and transforms inside the copied tree point to their copies, lists and arrays are
/// copied, and delegates bound to a component of the tree are bound to its copy.
/// </summary>
internal static class Instancer
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source, Transform? parent, World world)
    {
        // Keys compare by identity, so a field value that overrides Equals is not mistaken for an
        // object of the tree.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy, SceneObject Owner)>();
        SceneObject root;
        using (world.BeginBatch())
        {
            root = CopyTree(source, parent, map, pairs);
            // Remapping waits until the whole tree is in the map, because a component may refer to
            // an object copied after it.
            foreach (var (src, copy, _) in pairs)
            {
                Remap(src, copy, map);
            }
            // Components join their objects only now, so created hooks see every reference remapped.
            foreach (var (_, copy, owner) in pairs)
            {
                owner.Attach(copy);
            }
        }
        return root;
    }

    /// <summary>The component of a copy that stands where the original stood in the original tree.</summary>
    public static Component FindCounterpart(SceneObject originalRoot, SceneObject copyRoot, Component original)
    {
        if (ReferenceEquals(original.SceneObject, originalRoot))
        {
            // The usual case, a component of the root: no path to walk.
            var comps = originalRoot.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (ReferenceEquals(comps[i], original))
                {
                    return copyRoot.Components[i];
                }
            }
        }
        // Sibling indexes are pushed on the way up and popped on the way down. For the second
        // child of the root's first child, 1 then 0 go in, and 0 then 1 come out. The original
        // must lie under originalRoot, where the climb ends, and both trees must still have the
        // same order of children and components.
        var path = new Stack<int>();
        for (var t = original.Transform; !ReferenceEquals(t, originalRoot.Transform); t = t.Parent!)
        {
            path.Push(t.GetSiblingIndex());
        }
        var target = copyRoot.Transform;
        while (path.Count > 0)
        {
            target = target.GetChild(path.Pop());
        }
        var index = 0;
        foreach (var c in original.SceneObject.Components)
        {
            if (ReferenceEquals(c, original))
            {
                break;
            }
            index++;
        }
        return target.SceneObject.Components[index];
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component, SceneObject)> pairs)
    {
        var copy = new SceneObject(source.Name, parent);
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // The clone has no owner yet, and its reference fields still point into the source
            // tree until Remap runs.
            var cc = c.ShallowCopy();
            map[c] = cc;
            pairs.Add((c, cc, copy));
        }
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform, map, pairs);
        }
        return copy;
    }

    /// <summary>
    /// Reads each field from the source and writes to the copy only when the mapping gave another
    /// object; otherwise the clone already holds the right value.
    /// </summary>
    private static void Remap(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// The map is asked first, so members of the tree become their copies. Delegates, arrays and
    /// lists are rebuilt, recursing into reference elements. Anything else, such as a string, a
    /// dictionary or an object outside the tree, stays shared between source and copy.
    /// </summary>
    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var inTree))
        {
            return inTree;
        }
        switch (value)
        {
            case Delegate d:
                return MapDelegate(d, map);
            case Array array:
                var copyArray = (Array)array.Clone();
                for (var i = 0; i < copyArray.Length; i++)
                {
                    var item = copyArray.GetValue(i);
                    if (item is not null && !item.GetType().IsValueType)
                    {
                        copyArray.SetValue(MapValue(item, map), i);
                    }
                }
                return copyArray;
            // Matches List<T> itself, not classes derived from it, which fall to the default case
            // and stay shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copyList.Add(item is null || item.GetType().IsValueType ? item : MapValue(item, map));
                }
                return copyList;
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds each handler by its own target: with one handler on a component of the tree and one
    /// on an outside object, only the first moves to the copy. Static methods have no target and
    /// are kept.
    /// </summary>
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var rebuilt = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var newTarget))
            {
                rebuilt[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else
            {
                rebuilt[i] = p;
            }
        }
        // Returning the same delegate when nothing changed lets Remap skip the write.
        return changed ? Delegate.Combine(rebuilt)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read by
        // itself. Stopping at Component leaves out the owner reference, which ShallowCopy has
        // cleared.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        // Behaviour's own fields are skipped because ShallowCopy has just reset its run-time
        // state; remapping would put a copy of the source's Routines list back.
        return fields.Where(f => f.DeclaringType != typeof(Behaviour)).ToArray();
    });
}
