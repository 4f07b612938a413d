/*
 * Checks that AudioClockFollower keeps physics time on the audio clock by slightly changing the
 * time fed to each frame. Start builds a world with a simulated device and a playing clip that is
 * being followed. The tests then move device.Now by hand, ask Adjust for the frame's time and,
 * where physics should run, pass it to Loop.Advance. World.Current is shared, so each test that
 * calls Start clears it at its end.
 */
namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Audio;
using Kobu.Engine.Desktop.Audio;
using Kobu.Engine.Scenes;

public sealed class AudioClockFollowerTests
{
    /// <summary>
    /// A gap of 5 ms gives 0.5 ms, a tenth. A gap of 250 ms would give 25 ms and is capped at 1 ms,
    /// while 0.2 ms is small enough to be ignored. In the last row the frame itself lasts only 0.4
    /// ms, so the nudge stops at -0.4 ms and the time fed is 0, not negative.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.016, 0.0)]
    [InlineData(0.0002, 0.016, 0.0)]
    [InlineData(0.005, 0.016, 0.0005)]
    [InlineData(-0.005, 0.016, -0.0005)]
    [InlineData(0.25, 0.016, 0.001)]
    [InlineData(-0.25, 0.016, -0.001)]
    [InlineData(-0.25, 0.0004, -0.0004)]
    public void TheNudgeIsATenthOfTheGapWithinAMillisecondAndNeverTurnsTimeBack(double error, double elapsed, double expected)
    {
        Assert.Equal(expected, AudioClockFollower.Nudge(error, elapsed), 9);
    }

    /// <summary>
    /// The rates stand for a device clock running 0.2 % fast or slow, so the follower must keep
    /// correcting rather than close one gap.
    /// </summary>
    [Theory]
    [InlineData(0.040, 1.0, 1.0)]
    [InlineData(0.010, 1.002, 1.0)]
    [InlineData(0.060, 0.998, 1.0)]
    [InlineData(0.040, 1.002, 0.75)]
    [InlineData(0.010, 0.998, 1.5)]
    public void PhysicsTimeSettlesOnALateAndDriftingDeviceClockWithoutJumps(double latency, double deviceRate, double speed)
    {
        // At a practice's speed the clip is the song stretched, and physics runs that much faster or slower than it.
        var (world, device, source) = Start(latency, deviceRate, speed);
        var follower = new AudioClockFollower();
        // The fixed seed gives the same uneven frames on each run.
        var random = new Random(7);
        var worst = 0.0;
        // 3600 frames averaging 16.75 ms make about a minute of play.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // Frames of 13 to 20 ms, as a busy machine gives them.
            var dt = 0.0135 + (random.NextDouble() * 0.0065);
            device.Now += dt;
            var fed = follower.Adjust(world, dt);
            Assert.InRange(fed - dt, -AudioClockFollower.MaxNudgeSeconds - 1e-12, AudioClockFollower.MaxNudgeSeconds + 1e-12);
            world.Loop.Advance(fed);
            // The first three seconds are left out for settling: at no more than 1 ms a frame, a
            // gap of 60 ms takes at least 60 frames to close.
            if (device.Now > 3)
            {
                worst = Math.Max(worst, Math.Abs(follower.LastError));
            }
        }
        Assert.True(worst < 0.002, $"physics strayed {worst * 1000:0.00} ms from the audio clock after settling");
        var audio = AudioSystem.Of(world);
        // Physics counts song time and the source counts time in the stretched clip, so the clip's
        // time is multiplied by the speed: at 0.75, 40 s of clip are 30 s of song.
        Assert.InRange(world.Loop.PhysicsTime - audio.ClockOrigin, source.Time * speed - 0.002, source.Time * speed + 0.002);
        Assert.True(source.IsPlaying);
        World.Current = null!;
    }

    [Fact]
    public void NoNudgeWhileTheClockIsPausedTheGameIsStoppedOrNothingIsFollowed()
    {
        var (world, device, source) = Start(0.05, 1.0);
        var follower = new AudioClockFollower();
        // Moving only the device opens a gap. The first assertion proves that it causes a nudge,
        // without which the unchanged times below would show nothing.
        device.Now += 0.2;
        Assert.NotEqual(0.016, follower.Adjust(world, 0.016));

        world.Time.TimeScale = 0f;
        Assert.Equal(0.016, follower.Adjust(world, 0.016));
        world.Time.TimeScale = 1f;

        source.Pause();
        Assert.Equal(0.016, follower.Adjust(world, 0.016));
        source.UnPause();

        // Comes last because it is not undone, unlike the time scale and the pause, which are
        // restored so that each condition is tested alone.
        AudioSystem.Of(world).StopFollowingClock();
        Assert.Equal(0.016, follower.Adjust(world, 0.016));
        Assert.False(follower.Following);
        World.Current = null!;
    }

    [Fact]
    public void SeekingTheFollowedClipMovesTheClockWithItInsteadOfMakingPhysicsChaseTheJump()
    {
        var (world, device, source) = Start(0.0, 1.0);
        var follower = new AudioClockFollower();
        // 120 frames of 16 ms, about two seconds, let the follower settle before the jump.
        for (var i = 0; i < 120; i++)
        {
            device.Now += 0.016;
            world.Loop.Advance(follower.Adjust(world, 0.016));
        }

        // A jump of some 28 s; chased at 1 ms a frame it would take about 28,000 frames, so a
        // small gap one frame later shows that the clock's origin moved.
        source.Time = 30.0;
        device.Now += 0.016;
        follower.Adjust(world, 0.016);

        Assert.True(Math.Abs(follower.LastError) < 0.002, $"gap after the seek: {follower.LastError * 1000:0.0} ms");
        World.Current = null!;
    }

    /// <summary>
    /// The silent clip lasts 120 s, longer than the minute the longest test plays. The speed goes
    /// both to TimeScale, which sets the pace of physics, and to FollowClock, so the two must
    /// agree.
    /// </summary>
    private static (World World, SimulatedDevice Device, AudioSource Source) Start(double latency, double rate, double speed = 1)
    {
        var world = new World();
        World.Current = world;
        var device = new SimulatedDevice(latency, rate);
        AudioSystem.Install(world, device);
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("song", new float[44_100 * 120], 1, 44_100);
        world.Loop.Advance(0.016);
        source.Play();
        world.Time.TimeScale = (float)speed;
        world.Loop.AlignFixedSteps();
        AudioSystem.Of(world).FollowClock(source, speed);
        return (world, device, source);
    }
}
