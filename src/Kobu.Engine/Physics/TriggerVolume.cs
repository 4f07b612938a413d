/*
 * Ties a volume's place in its world's physics to its enabled flag and its object's activity. The
 * Enabled setter and the lifecycle hooks lead to Physics.Add or Physics.Remove, while subclasses
 * supply world bounds through ComputeBounds.
 */
namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>A trigger volume: reports to its object's behaviours when it starts to overlap another.</summary>
public abstract class TriggerVolume : Component
{
    private bool _enabled = true;

    internal long Id;
    internal int Slot = -1;

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // Here only the flag changes; for an inactive object, OnActivated reads it later and
            // does the adding.
            if (IsDestroyed || SceneObject.World is null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                SceneObject.World.Physics.Add(this);
            }
            else
            {
                SceneObject.World.Physics.Remove(this);
            }
        }
    }

    internal abstract void ComputeBounds(out Vector3 min, out Vector3 max, out Vector3 center, out float radius);

    internal override void ResetRuntimeState()
    {
        Id = 0;
        Slot = -1;
    }

    internal override void OnActivated()
    {
        if (_enabled)
        {
            SceneObject.World?.Physics.Add(this);
        }
    }

    /// <summary>
    /// Does not check the flag, so Remove is also called for a volume that disabling already took
    /// out.
    /// </summary>
    internal override void OnDeactivated() => SceneObject.World?.Physics.Remove(this);

    internal override void OnRemoved() => SceneObject.World?.Physics.Remove(this);
}
