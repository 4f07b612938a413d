/*
 * Checks the scenery the runner passes: ground segments, their seeded decor, single trees, the
 * distant backdrop and the lane marker. No host is needed, since the built objects are measured as
 * they stand, through ModelProbe and the names of their parts. Renaming a part such as Road, Decor
 * or Meadow therefore breaks these tests. The road's top is height zero and a segment is centred
 * on its own origin, which the other limits build on.
 */
namespace Kobu.Game.Tests.Content;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Xunit;

public class TrackModelsTests
{
    [Fact]
    public void ASegmentSpansItsLengthWithTheRoadTopAtZeroAndBothLanesOnTheRoad()
    {
        var segment = TrackModels.CreateGroundSegmentTemplate(0);
        Assert.True(segment.IsTemplate);
        var (min, max) = ModelProbe.Bounds(ModelProbe.Find(segment, "Road"));
        Assert.Equal(-TrackModels.SegmentLength / 2f, min.Z, 0.001f);
        Assert.Equal(TrackModels.SegmentLength / 2f, max.Z, 0.001f);
        Assert.Equal(0f, max.Y, 0.001f);
        Assert.True(max.X > TrackModels.LaneX + 0.6f && min.X < -TrackModels.LaneX - 0.6f);
        foreach (var lane in new[] { "LaneL", "LaneR" })
        {
            var (a, b) = ModelProbe.Bounds(ModelProbe.Find(segment, lane));
            // The midpoint of a lane's box is its centre line; dropping the sign lets one distance
            // serve a lane on either side.
            Assert.Equal(TrackModels.LaneX, MathF.Abs((a.X + b.X) / 2f), 0.001f);
        }
        var grass = ModelProbe.Bounds(ModelProbe.Find(segment, "Grass"));
        // The grass may be level with the road's top but not above it, and must reach at least 10
        // units out.
        Assert.True(grass.Max.Y <= 0f && grass.Max.X >= 10f);
    }

    /// <summary>
    /// Any integer has to work as a seed, so a negative one is among the cases.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    [InlineData(-5)]
    public void DecorStaysBesideTheRoadAndWithinItsSegment(int seed)
    {
        var decor = ModelProbe.Find(TrackModels.CreateGroundSegmentTemplate(seed), "Decor");
        // The 0.34 is written out here, so a change to how far decor must keep from the road edge
        // has to be made here too.
        var kerbOuter = TrackModels.RoadHalfWidth + 0.34f;
        var renderers = decor.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count > 40, "a segment has plenty of decor");
        foreach (var r in renderers)
        {
            var (min, max) = ModelProbe.BoundsOf(r);
            // Each shape must lie wholly on one side, past the kerb. BoundsOf boxes in round
            // shapes, so a sphere or cylinder is judged slightly wider than it is.
            Assert.True(min.X > kerbOuter || max.X < -kerbOuter, $"{r.SceneObject.Name} reaches onto the road ({min.X:F2} to {max.X:F2})");
            // Tree crowns may lean over the segment's end a little; nothing sits in the next segment.
            Assert.InRange(min.Z, -TrackModels.SegmentLength / 2f - 2f, TrackModels.SegmentLength / 2f + 2f);
            Assert.InRange(max.Z, -TrackModels.SegmentLength / 2f - 2f, TrackModels.SegmentLength / 2f + 2f);
        }
        Assert.Contains(renderers, r => r.SceneObject.Name == "Petals");
        Assert.Contains(renderers, r => r.SceneObject.Name == "Lamp");
        Assert.Contains(renderers, r => r.SceneObject.Name.StartsWith("Post", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSeedDecidesTheDecorAndLeavesTheSharedGeneratorAlone()
    {
        // The layout is each decor part's name and position in order; colours and meshes do not
        // count towards a difference.
        static string Layout(int seed) => string.Join(";", ModelProbe.Find(TrackModels.CreateGroundSegmentTemplate(seed), "Decor")
            .GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.SceneObject.Name}@{r.Transform.Position}"));

        // The first draw after seeding with 99 is noted, then the generator is seeded again and a
        // segment is built. If building drew from the shared generator, the next draw would no
        // longer be that first number.
        Rng.Seed(99);
        var expected = Rng.Range(0, 1_000_000);
        Rng.Seed(99);
        var first = Layout(4);
        Assert.Equal(expected, Rng.Range(0, 1_000_000));

        Assert.Equal(first, Layout(4));
        Assert.NotEqual(first, Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }

    [Fact]
    public void DecorTreesStandOnTheGroundInSeveralKindsAndSizes()
    {
        var shapes = new HashSet<string>();
        for (var seed = 0; seed < 30; seed++)
        {
            var tree = TrackModels.CreateDecorTree(seed);
            var (min, max) = ModelProbe.Bounds(tree, o => o.Name != "Shadow");
            Assert.InRange(min.Y, -0.01f, 0.01f);
            Assert.InRange(max.Y, 1.5f, 4.5f);
            // A kind is the ordered list of a tree's meshes, so trees that differ only in size or
            // colour count once.
            shapes.Add(string.Join(",", tree.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh)));
        }
        Assert.True(shapes.Count >= 4, $"only {shapes.Count} kinds of tree");
    }

    [Fact]
    public void TheBackdropLiesBeyondTheTrackAndUnderItsGround()
    {
        var backdrop = TrackModels.CreateBackdrop(3);
        Assert.NotNull(backdrop.GetComponent<Animator>()!.Controller!.GetState(TrackModels.BackdropState));
        var meadow = ModelProbe.Bounds(ModelProbe.Find(backdrop, "Meadow"));
        Assert.True(meadow.Max.Y < -0.05f, "the meadow must not show through the segments' grass");
        // The meadow is exempt because it runs beneath the track; the other shapes must start
        // beyond z 60.
        foreach (var r in backdrop.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name != "Meadow"))
        {
            Assert.True(ModelProbe.BoundsOf(r).Min.Z > 60f, $"{r.SceneObject.Name} stands in the way of the track");
        }
    }

    [Fact]
    public void ALaneMarkerIsAFlatPadOnTheGround()
    {
        var marker = TrackModels.CreateLaneMarkerTemplate();
        var (min, max) = ModelProbe.Bounds(marker);
        // There is no tolerance below zero, so the pad may rest on the ground but not dip into it.
        Assert.True(min.Y >= 0f && max.Y < 0.1f);
        Assert.InRange(max.X - min.X, 0.8f, 1.6f);
        Assert.NotNull(marker.GetComponent<Animator>());
    }
}
