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

        CompareEveryStep(host, volumes, journal, frames: 120, minContacts: 200);
    }

    public enum Change
    {
        /// <summary>Radius, size, centre, layer, turn and scale of top-level volumes change as they move.</summary>
        Reshaped,

        /// <summary>Volumes under turning, swaying parents, moved between parents and the top level.</summary>
        Reparented,

        /// <summary>Objects with two volumes, one switched off and on, copied and destroyed as the run goes.</summary>
        Shared,
    }

    [Theory]
    [InlineData(Change.Reshaped)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Shared)]
    public void VolumesThatChangeOtherwiseThanByMovingReportThePairsThatBeganToOverlap(Change change)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, FixedStep = 0.02f });
        host.World.Physics.SetLayerCollision(3, 4, false);
        var journal = new List<string>();
        var volumes = new List<TriggerVolume>();
        var parents = new List<Transform>();
        for (var p = 0; change == Change.Reparented && p < 8; p++)
        {
            var parent = new SceneObject("p" + p);
            parent.Transform.Position = new Vector3(p * 4f, 0, 0);
            var pi = p;
            parent.AddComponent<Sway>(s =>
            {
                s.Step = Vector3.UnitX * 0.09f;
                s.Phase = pi % 2 * 8;
            });
            parent.AddComponent<Turn>(t => t.Degrees = pi % 3 == 0 ? 0 : 3f);
            parents.Add(parent.Transform);
        }
        SceneObject Make(int i)
        {
            var parent = change == Change.Reparented && i % 5 != 0 ? parents[i % parents.Count] : null;
            var o = new SceneObject("v" + i, parent) { Layer = 3 + (i % 3) };
            o.Transform.LocalPosition = parent is null
                ? new Vector3((i % 30) * 0.95f, 0, (i / 30) * 0.95f)
                : new Vector3((i / parents.Count % 4) * 0.9f - 1.4f, 0, (i / parents.Count / 4) * 0.9f);
            TriggerVolume v = i % 4 == 3 ? o.AddComponent<BoxTrigger>() : o.AddComponent<SphereTrigger>();
            volumes.Add(v);
            if (change == Change.Shared)
            {
                // A second volume beside the first, on the same object.
                var second = o.AddComponent<BoxTrigger>(b => b.Center = new Vector3(0.4f, 0, 0.3f));
                second.Size = new Vector3(0.5f);
                volumes.Add(second);
            }
            o.AddComponent<Sway>(s =>
            {
                s.Step = Vector3.UnitX * 0.04f;
                s.Phase = i % 2 * 8 + i % 3;
            });
            o.AddComponent<Contacts>(c => c.Journal = journal);
            return o;
        }
        for (var i = 0; i < 120; i++)
        {
            Make(i);
        }
        var changer = new SceneObject("changer").AddComponent<Changer>(c =>
        {
            c.Change = change;
            c.Volumes = volumes;
            c.Parents = parents;
            c.Copy = o =>
            {
                // A copy's behaviours get a journal of their own; this one is compared.
                o.GetComponent<Contacts>()!.Journal = journal;
                volumes.AddRange(o.Components.OfType<TriggerVolume>());
            };
        });

        CompareEveryStep(host, volumes, journal, frames: 120, minContacts: 150);
    }

    private sealed class Turn : Behaviour
    {
        public float Degrees;

        protected internal override void FixedUpdate() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Degrees * MathF.PI / 180f);
    }

    /// <summary>Changes a few volumes every step, in the step, so the state after a frame is the state its detection saw.</summary>
    private sealed class Changer : Behaviour
    {
        public Change Change;
        public List<TriggerVolume> Volumes = [];
        public List<Transform> Parents = [];
        public Action<SceneObject>? Copy;
        private int _steps;

        protected internal override void FixedUpdate()
        {
            _steps++;
            var n = Volumes.Count;
            for (var k = 0; k < 5; k++)
            {
                var v = Volumes[(_steps * 7 + k * 31) % n];
                if (v.IsDestroyed)
                {
                    continue;
                }
                var o = v.SceneObject;
                switch (Change)
                {
                    // One kind of change at a time, so a change that goes unheard is not covered by another.
                    case Change.Reshaped when (_steps + k) % 5 == 0:
                        if (v is SphereTrigger s)
                        {
                            s.Radius = 0.3f + (_steps % 5) * 0.1f;
                        }
                        else
                        {
                            ((BoxTrigger)v).Size = new Vector3(0.6f + (_steps % 4) * 0.2f, 1, 1);
                        }
                        break;
                    case Change.Reshaped when (_steps + k) % 5 == 1:
                        v.Center = new Vector3(0, 0, (_steps % 3 - 1) * 0.3f);
                        break;
                    case Change.Reshaped when (_steps + k) % 5 == 2:
                        o.Layer = 3 + _steps % 3;
                        break;
                    case Change.Reshaped when (_steps + k) % 5 == 3:
                        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steps % 8 * 0.2f);
                        break;
                    case Change.Reshaped:
                        o.Transform.LocalScale = new Vector3(1f + _steps % 3 * 0.25f);
                        break;
                    case Change.Reparented:
                        // Now to the top level, now under another parent, keeping the world pose or not.
                        var to = (_steps + k) % 3 == 0 ? null : Parents[(_steps + k) % Parents.Count];
                        o.Transform.SetParent(to, worldPositionStays: (_steps + k) % 2 == 0);
                        if (to is null)
                        {
                            o.Transform.Position += new Vector3(0.1f, 0, 0);
                        }
                        break;
                    case Change.Shared:
                        v.Enabled = !v.Enabled;
                        if (k == 0 && _steps % 5 == 0)
                        {
                            Copy!(Objects.Instantiate(o));
                        }
                        break;
                }
            }
        }

        // Destroyed after the step: a destroy waits for the frame's end, so the step still saw the object.
        protected internal override void Update()
        {
            if (Change == Change.Shared && _steps % 7 == 0)
            {
                var v = Volumes[_steps * 13 % Volumes.Count];
                if (!v.IsDestroyed)
                {
                    Objects.Destroy(v.SceneObject);
                }
            }
        }
    }

    /// <summary>
    /// Runs the frames and checks each one's contacts against every live pair tested one by one:
    /// the pairs that overlap now and did not a step before, in the order of their ids.
    /// </summary>
    private static void CompareEveryStep(HeadlessHost host, List<TriggerVolume> volumes, List<string> journal, int frames, int minContacts)
    {
        var previous = new HashSet<(long, long)>();
        var reported = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            journal.Clear();
            host.Frame();
            var current = OverlappingPairs(host.World.Physics, volumes);
            var expected = current
                .Where(p => !previous.Contains((p.A.Id, p.B.Id)))
                .OrderBy(p => p.A.Id).ThenBy(p => p.B.Id)
                .SelectMany(p => new[] { $"{p.A.Name}>{p.B.Name}", $"{p.B.Name}>{p.A.Name}" })
                .ToList();
            Assert.True(expected.SequenceEqual(journal), $"frame {frame}: expected {string.Join(",", expected)} got {string.Join(",", journal)}");
            reported += journal.Count;
            previous = [.. current.Select(p => (p.A.Id, p.B.Id))];
        }
        // Pairs met and parted all along, so the comparison covered many enters.
        Assert.True(reported > minContacts, $"only {reported} contacts were reported");
    }

    /// <summary>Every live pair that overlaps now, tested one by one, the lower id first.</summary>
    private static List<(TriggerVolume A, TriggerVolume B)> OverlappingPairs(PhysicsWorld physics, List<TriggerVolume> volumes)
    {
        var live = volumes.Where(v => !v.IsDestroyed && v.Enabled && v.SceneObject.ActiveInHierarchy).OrderBy(v => v.Id).ToList();
        var pairs = new List<(TriggerVolume, TriggerVolume)>();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                if (!ReferenceEquals(live[i].SceneObject, live[j].SceneObject)
                    && physics.LayersCollide(live[i].SceneObject.Layer, live[j].SceneObject.Layer)
                    && Overlap(live[i], live[j]))
                {
                    pairs.Add((live[i], live[j]));
                }
            }
        }
        return pairs;
    }

    /// <summary>The exact test on world bounds worked out from the public pose: a turned box by the axis-aligned box around it.</summary>
    private static bool Overlap(TriggerVolume a, TriggerVolume b)
    {
        var (amin, amax, ac, ar) = WorldBounds(a);
        var (bmin, bmax, bc, br) = WorldBounds(b);
        if (a is SphereTrigger && b is SphereTrigger)
        {
            return Vector3.DistanceSquared(ac, bc) <= (ar + br) * (ar + br);
        }
        if (a is BoxTrigger && b is BoxTrigger)
        {
            return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y && amin.Z <= bmax.Z && bmin.Z <= amax.Z;
        }
        var (c, r, min, max) = a is SphereTrigger ? (ac, ar, bmin, bmax) : (bc, br, amin, amax);
        return Vector3.DistanceSquared(Vector3.Clamp(c, min, max), c) <= r * r;
    }

    private static (Vector3 Min, Vector3 Max, Vector3 Center, float Radius) WorldBounds(TriggerVolume v)
    {
        var m = v.Transform.LocalToWorld;
        var c = Vector3.Transform(v.Center, m);
        if (v is SphereTrigger s)
        {
            var scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            var r = s.Radius * scale;
            return (c - new Vector3(r), c + new Vector3(r), c, r);
        }
        var h = ((BoxTrigger)v).Size * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c - e, c + e, c, -1f);
    }
}
