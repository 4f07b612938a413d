/*
 * Checks trigger contacts by running frames on a headless host and reading what the objects wrote
 * down. Volume builds an object with a unit box or a sphere of radius 0.5 and a recorder, and the
 * recorders of one test share one journal. The tests move, mask or deactivate objects between
 * frames, then pick out the ":trigger:" entries, one for each side of a pair. The last test
 * compares them with its own pair-by-pair check in Overlap, which relies on the sizes set in
 * Volume.
 */
namespace Kobu.Engine.Tests.Physics;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tests.Scenes;
using Xunit;

public class TriggerTests
{
    private static (SceneObject Obj, HookRecorder Rec) Volume(string name, Vector3 at, bool sphere, List<string> journal, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        if (sphere)
        {
            o.AddComponent<SphereTrigger>().Radius = 0.5f;
        }
        else
        {
            o.AddComponent<BoxTrigger>().Size = Vector3.One;
        }
        var r = o.AddComponent<HookRecorder>(x => x.Journal = journal);
        return (o, r);
    }

    [Fact]
    public void EachOverlapStartRaisesOneTriggerEnteredOnBothObjects()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02 });
        var journal = new List<string>();
        Volume("runner", Vector3.Zero, sphere: false, journal);
        var (note, _) = Volume("note", new Vector3(0, 0, 5), sphere: true, journal, layer: 7);

        // The note travels from z = 5 to about z = -7 and overlaps the runner only while its z is
        // within 1 of zero. It is inside for several frames, so a contact reported per frame
        // rather than per start would add entries.
        for (var i = 0; i < 60; i++)
        {
            note.Transform.Position -= new Vector3(0, 0, 0.2f);
            host.Frame();
        }
        var triggers = journal.Where(e => e.Contains(":trigger:", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "runner:trigger:note", "note:trigger:runner" }, triggers);

        // By now the note has left, so coming back is a new start: two more entries make 4,
        // however many of the 10 frames it stays.
        note.Transform.Position = Vector3.Zero;
        host.RunFrames(10);
        Assert.Equal(4, journal.Count(e => e.Contains(":trigger:", StringComparison.Ordinal)));
    }

    [Fact]
    public void InactiveObjectsAndMaskedLayersTakePartInNoContact()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02 });
        var journal = new List<string>();
        Volume("a", Vector3.Zero, sphere: true, journal, layer: 1);
        var (b, _) = Volume("b", new Vector3(5, 0, 0), sphere: true, journal, layer: 2);
        host.World.Physics.SetLayerCollision(1, 2, false);
        b.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.DoesNotContain(journal, e => e.Contains(":trigger:", StringComparison.Ordinal));

        host.World.Physics.SetLayerCollision(1, 2, true);
        // Deactivated before the next frame runs, so no step sees the pair both active and allowed
        // to collide.
        b.SetActive(false);
        host.RunFrames(3);
        Assert.DoesNotContain(journal, e => e.Contains(":trigger:", StringComparison.Ordinal));

        b.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(2, journal.Count(e => e.Contains(":trigger:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBroadPhaseFindsTheSamePairsAsTestingEveryPair()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, Seed = 7 });
        var journal = new List<string>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 120; i++)
        {
            var at = new Vector3(Kobu.Engine.Diagnostics.Rng.Range(-10f, 10f), Kobu.Engine.Diagnostics.Rng.Range(-2f, 2f), Kobu.Engine.Diagnostics.Rng.Range(-10f, 10f));
            objects.Add(Volume("v" + i, at, sphere: i % 2 == 0, journal).Obj);
        }
        // One frame is enough: nothing overlapped before it, so every overlap counts as a start.
        host.Frame();
        var expected = new HashSet<string>();
        for (var i = 0; i < objects.Count; i++)
        {
            for (var j = 0; j < objects.Count; j++)
            {
                // Both orders of a pair are visited, since each side records its own entry.
                if (i != j && Overlap(objects[i], objects[j]))
                {
                    expected.Add($"{objects[i].Name}:trigger:{objects[j].Name}");
                }
            }
        }
        Assert.NotEmpty(expected);
        // Sorting leaves the order of reports out of the comparison, but a pair reported twice
        // still fails, as the set holds each entry once.
        Assert.Equal(expected.OrderBy(x => x), journal.Where(e => e.Contains(":trigger:", StringComparison.Ordinal)).OrderBy(x => x));
    }

    private static bool Overlap(SceneObject a, SceneObject b)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        var sa = a.GetComponent<SphereTrigger>() is not null;
        var sb = b.GetComponent<SphereTrigger>() is not null;
        if (sa && sb)
        {
            return Vector3.Distance(pa, pb) <= 1f;
        }
        if (!sa && !sb)
        {
            var d = Vector3.Abs(pa - pb);
            return d.X <= 1 && d.Y <= 1 && d.Z <= 1;
        }
        // Takes the box point nearest the sphere's centre. With the box at the origin, a sphere at
        // (0.9, 0.9, 0) gives (0.5, 0.5, 0), about 0.57 away: no overlap, though two boxes placed
        // so would touch.
        var (c, box) = sa ? (pa, pb) : (pb, pa);
        var closest = Vector3.Clamp(c, box - new Vector3(0.5f), box + new Vector3(0.5f));
        return Vector3.Distance(closest, c) <= 0.5f;
    }
}
