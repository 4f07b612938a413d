namespace Kobu.Game.Tests.Content;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>Measures built models: where their shapes reach and how their rig is posed.</summary>
internal static class ModelProbe
{
    /// <summary>World bounds of the shapes under an object (a round shape counts as its enclosing box).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root, Func<SceneObject, bool>? include = null)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (include is not null && !include(r.SceneObject))
            {
                continue;
            }
            var (a, b) = BoundsOf(r);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }

    public static (Vector3 Min, Vector3 Max) BoundsOf(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Half extents of each unit shape: a capsule is 0.5 across, a torus's tube 0.25 thick, a plane flat.
        var half = r.Mesh switch
        {
            PrimitiveMesh.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
            PrimitiveMesh.Torus => new Vector3(0.5f, 0.125f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
            _ => new Vector3(0.5f),
        };
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public static SceneObject Find(SceneObject root, string name) =>
        FindOrNull(root, name) ?? throw new InvalidOperationException($"No part '{name}' under '{root.Name}'.");

    public static SceneObject? FindOrNull(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (var child in root.Transform.Children)
        {
            var found = FindOrNull(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The local pose of every rig part, in hierarchy order.</summary>
    public static float[] Pose(SceneObject root)
    {
        var values = new List<float>();
        foreach (var part in root.GetComponentsInChildren<AnimatedPart>())
        {
            var t = part.Transform;
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            var s = t.LocalScale;
            values.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, s.X, s.Y, s.Z]);
        }
        return values.ToArray();
    }

    public static float Difference(float[] a, float[] b)
    {
        var most = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            most = MathF.Max(most, MathF.Abs(a[i] - b[i]));
        }
        return most;
    }

    /// <summary>The angle in degrees between a part's local rotation and its rest rotation.</summary>
    public static float AngleFrom(Quaternion rest, Quaternion now)
    {
        var d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rest), Quaternion.Normalize(now)));
        return 2f * MathF.Acos(Math.Clamp(d, 0f, 1f)) * MathUtil.Rad2Deg;
    }
}
