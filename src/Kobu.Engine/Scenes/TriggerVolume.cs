namespace Kobu.Engine.Scenes;

using System.Numerics;

/// <summary>A trigger volume: reports to its object's behaviours when it starts to overlap another.</summary>
public abstract class TriggerVolume : Component
{
    private bool _enabled = true;
    private Vector3 _center;

    internal long Id;

    /// <summary>The volume's place in the physics world while it takes part (-1 otherwise); kept when other volumes come and go.</summary>
    internal int Handle = -1;

    internal ITriggerWorld? Physics;

    // The physics world knows how to size only its own kinds of volume.
    private protected TriggerVolume()
    {
    }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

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
            if (IsDestroyed || SceneObject.World is null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                SceneObject.World.Triggers?.Add(this);
            }
            else
            {
                SceneObject.World.Triggers?.Remove(this);
            }
        }
    }

    /// <summary>Tells the physics world that the volume's size or offset changed, so its bounds follow at once.</summary>
    private protected void ShapeChanged() => Physics?.ShapeChanged(this);

    internal override void ResetRuntimeState()
    {
        Id = 0;
        Handle = -1;
        Physics = null;
    }

    internal override void OnActivated()
    {
        if (_enabled)
        {
            SceneObject.World?.Triggers?.Add(this);
        }
    }

    internal override void OnDeactivated() => SceneObject.World?.Triggers?.Remove(this);

    internal override void OnRemoved() => Physics?.Remove(this);
}
