/*
 * Checks how a song's note values become a track, how the track moves and shows its notes, and how
 * ground segments are recycled. Most tests load a song into a TrackFixture and then either call
 * MoveMap directly or run frames, in which the ground controller's physics step shows the notes
 * within reach. The layout test first searches for a random seed with known draws, so that it can
 * predict every template and lane. The ground test needs no song and works on a bare host.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;
using Xunit;

public class TrackTests
{
    /// <summary>
    /// A seed whose draws, taken in the track's order (run length, normal index, then per note its
    /// lane and, when a special note is due, the special index and the next run length), give runs
    /// of 8 and 12 and then one of 10 or more: the lanes and indexes it draws come with it.
    /// </summary>
    private static (int Seed, int Normal, int[] Specials, int[] Lanes) SeedForRunsOf8And12()
    {
        // There is no upper limit; the search ends at the first seed that fits. Each try reseeds
        // the shared generator and must draw in exactly the order the map does, or the predicted
        // lanes and indexes would belong to other notes.
        for (var seed = 1; ; seed++)
        {
            Rng.Seed(seed);
            // The upper bound is exclusive, so a run length lies between 8 and 17. The first run
            // of 8 puts the second special note at 1 + 8 = 9.
            if (Rng.Range(8, 18) != 8)
            {
                continue;
            }
            var normal = Rng.Range(0, TrackFixture.NormalPoints.Length);
            var lanes = new List<int>();
            for (var i = 0; i < 8; i++)
            {
                lanes.Add(Rng.Range(0, 2));
            }
            var first = Rng.Range(0, TrackFixture.SpecialPoints.Length);
            // A second run of 12 puts the third special note at 9 + 12 = 21.
            if (Rng.Range(8, 18) != 12)
            {
                continue;
            }
            for (var i = 0; i < 12; i++)
            {
                lanes.Add(Rng.Range(0, 2));
            }
            var second = Rng.Range(0, TrackFixture.SpecialPoints.Length);
            // With a third run of at least 10, the next special note would be number 31 or later,
            // past the end of a 30-note song.
            if (Rng.Range(8, 18) < 10)
            {
                continue;
            }
            // Ten more lanes bring the total to 8 + 12 + 10 = 30, one for each note of the song.
            for (var i = 0; i < 10; i++)
            {
                lanes.Add(Rng.Range(0, 2));
            }
            return (seed, normal, [first, second], lanes.ToArray());
        }
    }

    [Fact]
    public void ThirtyNotesWithRunsOf8And12HaveSpecialNotesAt1And9And21AndOneNormalTemplateElsewhere()
    {
        // The search comes before the fixture because both use the same generator: the fixture's
        // host seeds it afresh with the seed found, and the map's draws then start from the
        // beginning.
        var (seed, normal, specials, lanes) = SeedForRunsOf8And12();
        var positions = Enumerable.Range(0, 30).Select(i => -3f * i).ToArray();
        using var track = new TrackFixture(positions, seed);

        track.Map.LoadMap(0);

        var notes = track.Map.notes;
        Assert.Equal(30, notes.Count);
        for (var i = 0; i < 30; i++)
        {
            // The loop counts from 0 and the cases from 1. The first note uses the first special
            // template without a draw, the other two special notes use the drawn indexes, and the
            // rest share the one normal template drawn for the whole song.
            var expected = (i + 1) switch
            {
                1 => TrackFixture.SpecialPoints[0],
                9 => TrackFixture.SpecialPoints[specials[0]],
                21 => TrackFixture.SpecialPoints[specials[1]],
                _ => TrackFixture.NormalPoints[normal],
            };
            Assert.Equal(expected, notes[i].point);
            // A draw of 1 means the right lane, 0 the left.
            var lane = lanes[i] == 1 ? TrackFixture.LaneX : -TrackFixture.LaneX;
            Assert.Equal(new Vector3(lane, 0.5f, 0.5f + 3f * i), notes[i].Transform.Position);
            // Notes are built hidden with their animator off; they wake only when the ground
            // controller finds them within reach.
            Assert.False(notes[i].SceneObject.ActiveSelf);
            Assert.False(notes[i].anim!.Enabled);
            Assert.Same(track.Map.noteTranf!.Transform, notes[i].Transform.Parent);
        }
        Assert.Same(notes[^1].SceneObject, track.Map.posEndMap);
        // The length of the track is the distance from the start marker at depth 0 to the last
        // note: 0.5 + 3 × 29 = 87.5.
        Assert.Equal(0.5f + 3f * 29, track.Map.disProgress, 4);
    }

    /// <summary>
    /// The depth is 0.5 minus the value, so -40 gives 40.5. A positive value is allowed and puts
    /// the note behind the start, as 2.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-40f, 40.5f)]
    [InlineData(2.5f, -2f)]
    public void ANoteOfValuePLiesAtDepthHalfMinusP(float value, float depth)
    {
        using var track = new TrackFixture([value]);
        track.Map.LoadMap(0);
        var note = Assert.Single(track.Map.notes);
        Assert.Equal(depth, note.Transform.Position.Z, 4);
        // A one-note song is made from the first special template alone.
        Assert.Equal(TrackFixture.SpecialPoints[0], note.point);
    }

    [Fact]
    public void MovesCarryTheTrackBackByHalfItsSpeedAndFillTheProgressBarUpToTheLastNote()
    {
        // The last value, -99.5, puts the end at depth 100, so that progress reads as a percentage
        // of the distance moved.
        using var track = new TrackFixture([-10f, -99.5f]);
        // An offset in x and y shows that moving changes the depth alone.
        track.Carrier.Transform.Position = new Vector3(1f, 2f, 0f);
        track.Map.LoadMap(0);
        Assert.Equal(100f, track.Map.disProgress, 3);

        for (var i = 0; i < 100; i++)
        {
            track.Map.MoveMap();
        }
        Assert.Equal(new Vector3(1f, 2f, -20f), track.Carrier.Transform.Position, new ToleranceComparer(1e-3f));
        Assert.Equal(0.2f, track.Progress.FillAmount, 3);

        // 125 moves of 0.2 cover 25 of 100, hence a quarter.
        for (var i = 0; i < 25; i++)
        {
            track.Map.MoveMap();
        }
        Assert.Equal(0.25f, track.Progress.FillAmount, 3);

        // 525 moves would cover 105 of 100, so this runs past the last note and the bar must stop
        // at full.
        for (var i = 0; i < 400; i++)
        {
            track.Map.MoveMap();
        }
        Assert.Equal(1f, track.Progress.FillAmount);
    }

    [Fact]
    public void ASongWithoutNotesBuildsAnEmptyTrackThatWritesNoProgress()
    {
        using var track = new TrackFixture([]);
        // The marker, the 7 and the 0.4 are set beforehand as traces: with no last note to measure
        // to, loading and moving must leave all three as they are.
        var marker = new SceneObject("Earlier");
        track.Map.posEndMap = marker;
        track.Map.disProgress = 7f;
        track.Progress.FillAmount = 0.4f;

        track.Map.LoadMap(0);
        track.Map.MoveMap();
        track.Host.RunFrames(10);

        Assert.Empty(track.Map.notes);
        Assert.Same(marker, track.Map.posEndMap);
        Assert.Equal(7f, track.Map.disProgress);
        Assert.Equal(0.4f, track.Progress.FillAmount);
    }

    public static TheoryData<float[]> NoteOrders() => new()
    {
        // In song order, each value smaller than the one before, and out of order.
        new[] { -10f, -30f, -60f, -80f },
        new[] { -60f, -10f, -80f, -30f },
    };

    [Theory]
    [MemberData(nameof(NoteOrders))]
    public void NotesShowOnceWithinReachAndACollectedNoteStaysHidden(float[] positions)
    {
        using var track = new TrackFixture(positions);
        new SceneObject("Ground").AddComponent<GroundControll>(g =>
        {
            g.grounds = [new SceneObject("A"), new SceneObject("B")];
            g.grounds[1].Transform.Position = new Vector3(0f, 0f, 30f);
            g.mapController = track.Map;
        });
        track.Map.LoadMap(0);
        // Looks a note up by its song value. This works because the map keeps its notes in the
        // order of the song's list, even when the values are not sorted.
        NotesRuby Note(float value) => track.Map.notes[Array.IndexOf(positions, value)];

        // The ground controller shows notes on every physics step, before play too.
        track.Host.RunFrames(3);
        // At the start the notes lie at 10.5, 30.5, 60.5 and 80.5, and the reach is 45, so just
        // the first two are shown. The unsorted order must give the same result, so the map may
        // not stop at the first note out of reach.
        Assert.True(Note(-10f).SceneObject.ActiveSelf);
        Assert.True(Note(-30f).SceneObject.ActiveSelf);
        Assert.True(Note(-10f).anim!.Enabled);
        Assert.False(Note(-60f).SceneObject.ActiveSelf);
        Assert.False(Note(-80f).anim!.Enabled);

        // The runner hides what it collects; the note stays hidden though it lies within reach.
        Note(-10f).SceneObject.SetActive(false);
        // A hundred moves bring everything 20 nearer: 60.5 becomes 40.5 and comes within reach,
        // while 80.5 becomes 60.5 and stays hidden.
        for (var i = 0; i < 100; i++)
        {
            track.Map.MoveMap();
        }
        track.Host.RunFrames(3);
        Assert.False(Note(-10f).SceneObject.ActiveSelf);
        Assert.True(Note(-30f).SceneObject.ActiveSelf);
        Assert.True(Note(-60f).SceneObject.ActiveSelf);
        Assert.False(Note(-80f).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFrontGroundSegmentPassingBelowMinus70MovesBeyondTheLastOneStepAtATime()
    {
        using var host = new HeadlessHost();
        var carrier = new SceneObject("Track");
        var segments = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var segment = new SceneObject("Ground" + i, carrier.Transform);
            segment.Transform.LocalPosition = new Vector3(0f, 0f, 30f * i);
            segments.Add(segment);
        }
        // The component gets its own copy of the list, since it reorders the list as segments
        // move.
        var ground = new SceneObject("Ground").AddComponent<GroundControll>(g => g.grounds = new List<SceneObject>(segments));
        host.Frame();
        // The spacing is worked out from the segments during the first frame, so that frame has to
        // run before the carrier is moved.
        Assert.Equal(new Vector3(0f, 0f, 30f), ground.dis);
        var (a, b, c) = (segments[0], segments[1], segments[2]);

        // The front segment is at -69.9, just short of the limit, so the order must not change.
        carrier.Transform.Position = new Vector3(0f, 0f, -69.9f);
        StepOnce(host);
        Assert.Equal(new[] { a, b, c }, ground.grounds);

        carrier.Transform.Position = new Vector3(0f, 0f, -70.5f);
        StepOnce(host);
        Assert.Equal(new[] { b, c, a }, ground.grounds);
        // The last segment is at 60 - 70.5 = -10.5, and one spacing of 30 further on is 19.5.
        Assert.Equal(19.5f, a.Transform.Position.Z, 3);

        // Two segments behind at once: one moves per step.
        carrier.Transform.Position = new Vector3(0f, 0f, -130.5f);
        StepOnce(host);
        Assert.Equal(new[] { c, a, b }, ground.grounds);
        // Now b is at -100.5 and c at -70.5, both past the limit. The first step places b behind
        // a; c follows in the next step and is placed behind b.
        Assert.Equal(a.Transform.Position.Z + 30f, b.Transform.Position.Z, 3);
        StepOnce(host);
        Assert.Equal(new[] { a, b, c }, ground.grounds);
        Assert.Equal(b.Transform.Position.Z + 30f, c.Transform.Position.Z, 3);
    }

    /// <summary>
    /// A frame exactly one fixed step long runs one physics step, which the checks for one moved
    /// segment per step depend on.
    /// </summary>
    private static void StepOnce(HeadlessHost host) => host.Frame(host.World.Time.FixedDeltaTime);

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so they can
        /// share a hash code only if it is constant.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
