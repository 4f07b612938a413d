namespace Kobu.Engine.Tests.Physics;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Scenes;
using Xunit;

/// <summary>
/// The broad phase against testing every pair: in the layouts that stress it (a touching row, two
/// lanes along z, volumes disabled and enabled again every frame) each step must report exactly the
/// pairs that began to overlap, in the order of the pair's ids.
/// </summary>
public class TriggerLayoutTests
{
    public enum Layout
    {
        TouchingRow,
        LanesAlongZ,
        Churned,
        ChurnedWhileGrowing,
    }

    private sealed class Contacts : Behaviour
    {
        public List<string> Journal = [];

        protected internal override void OnTriggerEnter(TriggerVolume other) => Journal.Add($"{Name}>{other.Name}");
    }

    private sealed class Sway : Behaviour
    {
        public Vector3 Step;
        public int Phase;
        private int _steps;

        protected internal override void FixedUpdate()
        {
            _steps++;
            Transform.Position += ((_steps + Phase) & 15) < 8 ? Step : -Step;
        }
    }

    private sealed class Churn : Behaviour
    {
        public List<TriggerVolume> Volumes = [];
        public Func<int, TriggerVolume>? Grow;
        private int _next;

        // In the step, so the state after a frame is the state its detection saw.
        protected internal override void FixedUpdate()
        {
            // Three back on, three off: each frame's holes land among volumes that stay.
            for (var k = 0; k < 3; k++)
            {
                Volumes[(_next + k * 7) % Volumes.Count].Enabled = true;
                Volumes[(_next + 1 + k * 7) % Volumes.Count].Enabled = false;
            }
            _next = (_next + 5) % Volumes.Count;
            // New volumes (Grow lists them) in the same step as the holes, so the set outgrows its first capacity meanwhile.
            for (var k = 0; Grow is not null && k < 4; k++)
            {
                Grow(Volumes.Count);
            }
        }
    }

    [Theory]
    [InlineData(Layout.TouchingRow)]
    [InlineData(Layout.LanesAlongZ)]
    [InlineData(Layout.Churned)]
    [InlineData(Layout.ChurnedWhileGrowing)]
    public void EveryStepReportsThePairsThatBeganToOverlapInIdOrder(Layout layout)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, FixedStep = 0.02f });
        // Layers 3 and 4 never meet, so the layer mask is part of what is compared.
        host.World.Physics.SetLayerCollision(3, 4, false);
        var journal = new List<string>();
        var volumes = new List<TriggerVolume>();
        const int count = 160;
        TriggerVolume Make(int i)
        {
            var o = new SceneObject("v" + i) { Layer = 3 + (i % 3) };
            o.Transform.Position = layout switch
            {
                Layout.LanesAlongZ => new Vector3((i & 1) == 0 ? -1f : 1f, 0, (i >> 1) * 0.95f),
                Layout.TouchingRow => new Vector3(i * 0.95f, 0, 0),
                _ => new Vector3((i % 40) * 0.95f, 0, (i / 40) * 0.95f),
            };
            TriggerVolume v = i % 4 == 3 ? o.AddComponent<BoxTrigger>() : o.AddComponent<SphereTrigger>();
            volumes.Add(v);
            var alongZ = layout == Layout.LanesAlongZ;
            o.AddComponent<Sway>(s =>
            {
                s.Step = (alongZ ? Vector3.UnitZ : Vector3.UnitX) * 0.04f;
                s.Phase = (alongZ ? i >> 1 : i) % 2 * 8 + i % 3;
            });
            o.AddComponent<Contacts>(c => c.Journal = journal);
            return v;
        }
        for (var i = 0; i < count; i++)
        {
            Make(i);
        }
        if (layout is Layout.Churned or Layout.ChurnedWhileGrowing)
        {
            new SceneObject("churn").AddComponent<Churn>(c =>
            {
                c.Volumes = volumes;
                c.Grow = layout == Layout.ChurnedWhileGrowing ? Make : null;
            });
        }

        var previous = new HashSet<(long, long)>();
        var reported = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            journal.Clear();
            host.Frame();
            var current = OverlappingPairs(host.World.Physics, volumes);
            var expected = current
                .Where(p => !previous.Contains((p.A.Id, p.B.Id)))
                .OrderBy(p => p.A.Id).ThenBy(p => p.B.Id)
                .SelectMany(p => new[] { $"{p.A.Name}>{p.B.Name}", $"{p.B.Name}>{p.A.Name}" })
                .ToList();
            Assert.Equal(expected, journal);
            reported += journal.Count;
            previous = [.. current.Select(p => (p.A.Id, p.B.Id))];
        }
        // Pairs met and parted all along, so the comparison covered many enters.
        Assert.True(reported > 200, $"only {reported} contacts were reported");
    }

    /// <summary>Every live pair that overlaps now, tested one by one, the lower id first.</summary>
    private static List<(TriggerVolume A, TriggerVolume B)> OverlappingPairs(PhysicsWorld physics, List<TriggerVolume> volumes)
    {
        var live = volumes.Where(v => v.Enabled && v.SceneObject.ActiveInHierarchy).OrderBy(v => v.Id).ToList();
        var pairs = new List<(TriggerVolume, TriggerVolume)>();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                if (physics.LayersCollide(live[i].SceneObject.Layer, live[j].SceneObject.Layer) && Overlap(live[i], live[j]))
                {
                    pairs.Add((live[i], live[j]));
                }
            }
        }
        return pairs;
    }

    private static bool Overlap(TriggerVolume a, TriggerVolume b)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        if (a is SphereTrigger && b is SphereTrigger)
        {
            return Vector3.Distance(pa, pb) <= 1f;
        }
        if (a is BoxTrigger && b is BoxTrigger)
        {
            var d = Vector3.Abs(pa - pb);
            return d.X <= 1 && d.Y <= 1 && d.Z <= 1;
        }
        var (c, box) = a is SphereTrigger ? (pa, pb) : (pb, pa);
        var closest = Vector3.Clamp(c, box - new Vector3(0.5f), box + new Vector3(0.5f));
        return Vector3.Distance(closest, c) <= 0.5f;
    }
}
