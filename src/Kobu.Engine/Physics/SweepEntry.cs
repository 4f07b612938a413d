namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>What the pair test reads of one volume, laid out in sweep order so the sweep reads memory in sequence.</summary>
internal struct SweepEntry
{
    public Vector3 Min;
    public Vector3 Max;
    public Vector3 Center;
    public float Radius;
    public long Id;
    public int Layer;
    public int Slot;
    public SceneObject? Owner;
}
