/*
 * Checks the normal and special gem templates variant by variant: their trigger volume, idle
 * animation, shape and colour. Static checks measure the template directly through ModelProbe,
 * while the collision and motion checks instantiate it in a headless host and run time forward.
 * Gems supplies the theory cases and Create turns a case back into a template, so a raised variant
 * count is covered without editing the tests.
 */
namespace Kobu.Game.Tests.Content;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Xunit;

public class NoteModelsTests
{
    /// <summary>
    /// One row for each variant, as a special flag and an index that restarts at 0 for the special
    /// gems.
    /// </summary>
    public static TheoryData<bool, int> Gems
    {
        get
        {
            var data = new TheoryData<bool, int>();
            for (var v = 0; v < NoteModels.NormalVariantCount; v++)
            {
                data.Add(false, v);
            }
            for (var v = 0; v < NoteModels.SpecialVariantCount; v++)
            {
                data.Add(true, v);
            }
            return data;
        }
    }

    private static SceneObject Create(bool special, int variant) =>
        special ? NoteModels.CreateSpecialTemplate(variant) : NoteModels.CreateNormalTemplate(variant);

    [Theory]
    [MemberData(nameof(Gems))]
    public void AGemLiesInTheNoteLayerWithATriggerAroundItAndALoopingIdle(bool special, int variant)
    {
        var gem = Create(special, variant);
        Assert.True(gem.IsTemplate);
        Assert.Equal(7, gem.Layer);
        var trigger = gem.GetComponent<SphereTrigger>();
        Assert.NotNull(trigger);
        Assert.InRange(trigger.Radius, 0.4f, 0.5f);
        Assert.Equal(new Vector3(0f, NoteModels.GemHeight, 0f), trigger.Center);

        var controller = gem.GetComponent<Animator>()!.Controller!;
        Assert.Equal(NoteModels.IdleState, controller.DefaultState);
        Assert.True(controller.GetState(NoteModels.IdleState).Loop);

        // The volume is sized to the crystal: the gem's shapes reach about as far as the sphere.
        var (min, max) = ModelProbe.Bounds(ModelProbe.Find(gem, "Float"));
        // Reach is half the larger of height and width; depth is not measured. With a trigger
        // radius of 0.4 the accepted reach runs from 0.24 to 0.52, so resizing a crystal means
        // resizing its trigger too.
        var reach = MathF.Max(max.Y - min.Y, max.X - min.X) * 0.5f;
        Assert.InRange(reach, trigger.Radius * 0.6f, trigger.Radius * 1.3f);
        Assert.InRange((min.Y + max.Y) * 0.5f, NoteModels.GemHeight - 0.1f, NoteModels.GemHeight + 0.1f);
    }

    [Fact]
    public void UnknownVariantsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NoteModels.CreateNormalTemplate(-1));
        // Variants run from 0 to the count minus one, so the count itself is the first index
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => NoteModels.CreateNormalTemplate(NoteModels.NormalVariantCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => NoteModels.CreateSpecialTemplate(NoteModels.SpecialVariantCount));
    }

    [Fact]
    public void NormalGemsDifferInColourAndSpecialGemsAreBiggerAndBusier()
    {
        // The main colour is that of the first renderer found under Float, so the order in which a
        // gem's parts are built decides what is compared.
        static Vector4 MainColour(SceneObject gem) => ModelProbe.Find(gem, "Float").GetComponentsInChildren<MeshRenderer>()[0].Color;
        static float Size(SceneObject gem)
        {
            var (min, max) = ModelProbe.Bounds(gem, o => o.Name != "Shadow");
            return (max - min).Length();
        }

        var normals = Enumerable.Range(0, NoteModels.NormalVariantCount).Select(NoteModels.CreateNormalTemplate).ToList();
        var specials = Enumerable.Range(0, NoteModels.SpecialVariantCount).Select(NoteModels.CreateSpecialTemplate).ToList();
        Assert.Equal(normals.Count, normals.Select(MainColour).Distinct().Count());
        var biggestNormal = normals.Max(Size);
        var mostNormalParts = normals.Max(g => g.GetComponentsInChildren<MeshRenderer>().Count);
        // The largest normal gem is the yardstick, so even the smallest special gem must have a
        // bounding box diagonal over 1.2 times as long.
        Assert.All(specials, s => Assert.True(Size(s) > biggestNormal * 1.2f));
        Assert.All(specials, s => Assert.True(s.GetComponentsInChildren<MeshRenderer>().Count > mostNormalParts + 3));
    }

    [Theory]
    [MemberData(nameof(Gems))]
    public void AVolumeAtTheGemsHeightMeetsItAndOneOnTheGroundBelowDoesNot(bool special, int variant)
    {
        using var host = new HeadlessHost();
        var gem = host.World.Instantiate(Create(special, variant));
        gem.Transform.Position = new Vector3(1.2f, 0f, 6f);
        // This probe sits 0.2 from the gem's centre, well within the two radii, which add up to at
        // least 0.7. The one below is GemHeight plus 0.6 away, against radii of at most 0.8
        // together.
        var atGem = Probe(new Vector3(1.2f, NoteModels.GemHeight, 6.2f));
        var below = Probe(new Vector3(1.2f, -0.6f, 6f));
        host.RunFor(0.1);
        Assert.Equal([gem], atGem.Met);
        Assert.Empty(below.Met);
    }

    [Fact]
    public void AShownGemSpinsAndBobs()
    {
        using var host = new HeadlessHost();
        var gem = host.World.Instantiate(NoteModels.CreateNormalTemplate(0));
        var floating = ModelProbe.Find(gem, "Float").Transform;
        // A short run first lets the animator pose the gem, so the baseline is a frame of the idle
        // and not the built pose.
        host.RunFor(0.1);
        var (y0, r0) = (floating.LocalPosition.Y, floating.LocalRotation);
        host.RunFor(0.4);
        // AngleFrom folds a turn into 0 to 180 degrees, so a spin fast enough to come nearly full
        // circle in 0.4 seconds would read as a small angle here.
        Assert.True(ModelProbe.AngleFrom(r0, floating.LocalRotation) > 30f);
        Assert.NotEqual(y0, floating.LocalPosition.Y, 0.01f);
        // Hidden notes keep their animator off; a disabled animator holds the gem still.
        gem.GetComponent<Animator>()!.Enabled = false;
        var held = floating.LocalRotation;
        host.RunFor(0.3);
        Assert.Equal(held, floating.LocalRotation);
    }

    /// <summary>
    /// Builds a sphere of radius 0.3 with a recorder on the same object, which lists what the
    /// trigger meets.
    /// </summary>
    private static TriggerRecorder Probe(Vector3 at)
    {
        var probe = new SceneObject("Runner");
        probe.Transform.Position = at;
        probe.AddComponent<SphereTrigger>().Radius = 0.3f;
        return probe.AddComponent<TriggerRecorder>();
    }
}
