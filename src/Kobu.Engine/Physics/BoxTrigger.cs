namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>A box volume; a turned box is tested by the axis-aligned box that encloses it.</summary>
public sealed class BoxTrigger : TriggerVolume
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal TriggerShape Shape => TriggerShape.Box(Center, _size);
}
