/*
 * Describes a sphere by local centre and radius; each radius write calls ShapeChanged, even when
 * the value is unchanged.
 */
namespace Kobu.Engine.Physics;

using Kobu.Engine.Scenes;

public sealed class SphereTrigger : TriggerVolume
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal TriggerShape Shape => TriggerShape.Sphere(Center, _radius);
}
