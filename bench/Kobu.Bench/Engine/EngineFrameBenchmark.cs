namespace Kobu.Bench.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Scenes;

/// <summary>
/// One steady-state frame of a scene with 2,000 objects that each have a frame hook and a trigger
/// volume that moves every physics step (one step per frame).
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, FixedStep = 0.02f });
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("mover" + i) { Layer = i % 2 == 0 ? 7 : 0 };
            o.Transform.Position = new Vector3(i * 0.9f, 0, (i % 10) * 3f);
            o.AddComponent<SphereTrigger>().Radius = 0.5f;
            o.AddComponent<Mover>(m => m.Phase = i);
        }
        // Warm up: pools, caches and the broad phase's order settle before measuring.
        _host.RunFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Frame();

    public sealed class Mover : Behaviour
    {
        public int Phase;
        public int Frames;

        protected override void Update() => Frames++;

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            // Sway back and forth so pairs keep starting and ending their overlaps.
            var dx = ((Frames + Phase) & 63) < 32 ? 0.05f : -0.05f;
            Transform.Position = new Vector3(p.X + dx, p.Y, p.Z);
        }
    }
}
