namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// The tail of a dog design on a joint at the rump. Every tail grows along its joint's +y, so
/// the rig wags it about z and lifts it about x whatever its shape.
/// </summary>
internal static class DogTailBuilder
{
    public static SceneObject Build(SceneObject body, DogDesign d, out float restPitch)
    {
        float h = d.BodyHeight, len = d.BodyLength, ts = d.TailSize;
        restPitch = d.Tail switch
        {
            TailStyle.Stub => -70f,
            TailStyle.Whip => -38f,
            TailStyle.Plume => -30f,
            TailStyle.Curl => -8f,
            _ => -22f,
        };
        var rootY = d.Tail == TailStyle.Curl ? h * 0.34f : h * 0.22f;
        var rootZ = d.Tail == TailStyle.Curl ? -len * 0.34f : -len * 0.46f;
        var tail = Shapes.Joint(body, "Tail", new Vector3(0f, rootY, rootZ), new Vector3(restPitch, 0f, 0f));
        switch (d.Tail)
        {
            case TailStyle.Stub:
                Shapes.Part(tail, "Nub", PrimitiveMesh.Sphere, new Vector3(0f, ts * 0.3f, 0f), new Vector3(ts, ts * 0.9f, ts * 0.8f), d.Coat);
                break;
            case TailStyle.Whip:
                Shapes.Part(tail, "Stem", PrimitiveMesh.Capsule, new Vector3(0f, ts * 0.5f, 0f), new Vector3(0.11f, ts, 0.11f), d.Coat, sides: 6);
                Shapes.Part(tail, "Tip", PrimitiveMesh.Sphere, new Vector3(0f, ts * 0.94f, 0f), new Vector3(0.06f, 0.1f, 0.06f), d.Marking, sides: 6);
                break;
            case TailStyle.Plume:
                Shapes.Part(tail, "Base", PrimitiveMesh.Capsule, new Vector3(0f, ts * 0.36f, 0f), new Vector3(0.38f, ts * 0.85f, 0.38f), d.Coat);
                Shapes.Part(tail, "Brush", PrimitiveMesh.Capsule, new Vector3(0f, ts * 0.78f, ts * 0.2f), new Vector3(0.34f, ts * 0.6f, 0.34f), d.Accent, new Vector3(58f, 0f, 0f));
                break;
            case TailStyle.Curl:
                // A ring stood on edge along the back: a torus lies in xz, so it is turned about z.
                Shapes.Part(tail, "Ring", PrimitiveMesh.Torus, new Vector3(0f, ts * 0.42f, ts * 0.05f), new Vector3(ts, ts * 1.5f, ts), d.Coat, new Vector3(0f, 25f, 90f), sides: 8);
                Shapes.Part(tail, "Fluff", PrimitiveMesh.Sphere, new Vector3(0f, ts * 0.78f, ts * 0.18f), new Vector3(ts * 0.42f), d.Accent);
                break;
            default:
                Shapes.Part(tail, "Stem", PrimitiveMesh.Capsule, new Vector3(0f, ts * 0.45f, 0f), new Vector3(0.1f, ts * 0.9f, 0.1f), d.Coat, sides: 6);
                Shapes.Part(tail, "Pom", PrimitiveMesh.Sphere, new Vector3(0f, ts, 0f), new Vector3(ts * 0.55f), d.Accent);
                break;
        }
        return tail;
    }
}
