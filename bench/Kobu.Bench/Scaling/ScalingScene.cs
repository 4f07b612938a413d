namespace Kobu.Bench.Scaling;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Scenes;

/// <summary>
/// A headless scene of N objects, each with a frame hook and a sphere trigger that moves every
/// physics step (one step per frame), laid out as one of the scaling layouts; without triggers,
/// the same objects with their triggers switched off: hooks and moves alone, which every layout's
/// figure includes.
/// </summary>
public sealed class ScalingScene : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Counter _counter = new();

    public ScalingScene(ScalingLayout layout, int n, bool triggers = true)
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, FixedStep = 0.02f });
        var volumes = new SphereTrigger[n];
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject("v" + i) { Layer = i % 2 == 0 ? 7 : 0 };
            o.Transform.Position = Place(layout, i);
            volumes[i] = o.AddComponent<SphereTrigger>();
            volumes[i].Radius = 0.5f;
            // Without triggers the volumes are still made, only switched off, so the objects lie on the heap as in the layouts.
            volumes[i].Enabled = triggers;
            var phase = i;
            var axis = layout == ScalingLayout.Lanes ? Vector3.UnitZ : Vector3.UnitX;
            // Neighbours sway in opposite directions, so touching pairs part and meet again.
            var step = layout is ScalingLayout.Touching or ScalingLayout.Lanes ? 0.02f : 0.05f;
            o.AddComponent<Mover>(m =>
            {
                m.Phase = layout switch
                {
                    ScalingLayout.Touching => (i & 1) * 16,
                    ScalingLayout.Lanes => ((i >> 1) & 1) * 16,
                    _ => phase,
                };
                m.Step = axis * step;
                m.Origin = o.Transform.Position;
                m.Counter = _counter;
            });
        }
        if (layout == ScalingLayout.Churn && triggers)
        {
            new SceneObject("churn").AddComponent<Churner>(c => c.Volumes = volumes);
        }
        // Pools, caches and the broad phase's order settle before anything is measured.
        _host.RunFrames(200);
    }

    public long Enters => _counter.Enters;

    public void Frame() => _host.Frame();

    public void Dispose() => _host.Dispose();

    internal static Vector3 Place(ScalingLayout layout, int i) => layout switch
    {
        ScalingLayout.Touching => new Vector3(i * 1.0f, 0, 0),
        ScalingLayout.Lanes => new Vector3((i & 1) == 0 ? -1f : 1f, 0, (i >> 1) * 1.0f),
        _ => new Vector3(i * 0.9f, 0, (i % 10) * 3f),
    };

    public sealed class Counter
    {
        public long Enters;
    }

    public sealed class Mover : Behaviour
    {
        public int Phase;
        public Vector3 Step;
        public Vector3 Origin;
        public Counter? Counter;
        private int _frames;
        private int _offset;

        protected override void Update() => _frames++;

        protected override void FixedUpdate()
        {
            // Whole steps from the origin: adding and taking the step in floats would drift far
            // from the origin, and the pairs that touch would change with the length of the run.
            _offset += ((_frames + Phase) & 31) < 16 ? 1 : -1;
            Transform.Position = Origin + Step * _offset;
        }

        protected override void OnTriggerEnter(TriggerVolume other) => Counter!.Enters++;
    }

    /// <summary>Disables ten volumes and re-enables the ten it disabled a frame before.</summary>
    public sealed class Churner : Behaviour
    {
        public SphereTrigger[] Volumes = [];
        private int _next;

        protected override void Update()
        {
            var n = Volumes.Length;
            for (var k = 0; k < 10; k++)
            {
                Volumes[(_next + k) % n].Enabled = true;
                Volumes[(_next + 10 + k) % n].Enabled = false;
            }
            _next = (_next + 10) % n;
        }
    }
}
