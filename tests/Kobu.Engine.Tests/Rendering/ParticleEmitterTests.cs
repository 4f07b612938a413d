/*
 * Runs particle emitters in a headless host and checks their motion, fading, limits, pooling,
 * clock and random numbers. Host fixes the frame at 0.1 seconds and NewEmitter builds an emitter
 * with known values, so the expected numbers follow from simple arithmetic. A test changes those
 * values through the callback, calls Burst or toggles the object, runs some frames and then reads
 * the live particles.
 */
namespace Kobu.Engine.Tests.Rendering;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Xunit;

public class ParticleEmitterTests
{
    private static HeadlessHost Host() => new(new HeadlessOptions { FrameTime = 0.1 });

    /// <summary>
    /// The optional callback runs after the defaults and so can override them. Both are applied
    /// before the emitter is first enabled, which is why a BurstOnEnable set in the callback
    /// already takes effect inside AddComponent. Equal minimum and maximum speeds leave no random
    /// spread in speed, only in direction.
    /// </summary>
    private static ParticleEmitter NewEmitter(Action<ParticleEmitter>? configure = null)
    {
        var obj = new SceneObject("hit");
        obj.Transform.Position = new Vector3(1, 2, 3);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.Lifetime = 0.5f;
            e.MinSpeed = e.MaxSpeed = 2f;
            e.StartSize = 0.4f;
            e.EndSize = 0f;
            e.StartColor = new Vector4(1, 0.8f, 0.2f, 1);
            e.EndColor = new Vector4(1, 0.8f, 0.2f, 0);
            configure?.Invoke(e);
        });
    }

    [Fact]
    public void BurstParticlesFlyOutShrinkAndFadeOverTheirLifetimeThenGo()
    {
        using var host = Host();
        var emitter = NewEmitter();
        host.Frame();

        emitter.Burst(10);
        Assert.Equal(10, emitter.ParticleCount);
        // Four frames of 0.1 s bring the particles to 0.4 s, which is 0.8 of their 0.5 s lifetime.
        // At speed 2 they have flown 0.8 units, the size has gone from 0.4 to 0.4 * 0.2 = 0.08,
        // and alpha from 1 to 0.2.
        host.RunFrames(4);

        Assert.Equal(10, emitter.ParticleCount);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(0.4f, p.Age, 4);
            Assert.Equal(0.8f, Vector3.Distance(p.Position, new Vector3(1, 2, 3)), 3);
            Assert.Equal(0.08f, p.Size, 4);
            Assert.Equal(0.2f, p.Color.W, 4);
        }

        // The fifth frame brings the age to the full 0.5 s, and a particle that reaches its
        // lifetime is removed in that same frame.
        host.Frame();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
        Assert.True(emitter.Particles.IsEmpty);
    }

    [Fact]
    public void AConeThrowsAlongTheEmittersUpAxisAndABurstTakesOnlyWhatFits()
    {
        using var host = Host();
        var emitter = NewEmitter(e =>
        {
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 20f;
            e.MaxParticles = 16;
            e.MinSpeed = 1f;
            e.MaxSpeed = 3f;
        });
        // Turned 90 degrees about X, the emitter's up axis points along world +Z.
        emitter.Transform.EulerAngles = new Vector3(90, 0, 0);

        // Asking for 100 with room for 16 fills the emitter and drops the rest without an error.
        emitter.Burst(100);

        Assert.Equal(16, emitter.ParticleCount);
        foreach (var p in emitter.Particles)
        {
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 1f, 3f);
            // The dot product of two unit vectors is the cosine of the angle between them, so an
            // angle of at most 20 degrees means a value of at least about 0.94. The small
            // allowance absorbs float rounding.
            Assert.True(Vector3.Dot(p.Velocity / speed, Vector3.UnitZ) >= MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f);
        }
    }

    [Fact]
    public void APooledEffectBurstsEachTimeItIsShownAndHidingItClearsIt()
    {
        using var host = Host();
        var emitter = NewEmitter(e => e.BurstOnEnable = 12);
        // No frame has run yet: enabling the object makes the burst at once.
        Assert.Equal(12, emitter.ParticleCount);

        emitter.SceneObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        // Moving the emitter while it is hidden shows that the second burst is new and starts from
        // the current position.
        emitter.Transform.Position = new Vector3(-5, 0, 0);
        emitter.SceneObject.SetActive(true);

        Assert.Equal(12, emitter.ParticleCount);
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(new Vector3(-5, 0, 0), p.Position));
    }

    [Fact]
    public void GravityPullsOnScaledTimeWhichStopsWhileTheGameIsPaused()
    {
        using var host = Host();
        var falling = NewEmitter(e =>
        {
            e.Gravity = new Vector3(0, -10, 0);
            e.MinSpeed = e.MaxSpeed = 0f;
            e.Lifetime = 5f;
        });
        // This one keeps the 0.5 s lifetime from NewEmitter, while the falling particle gets 5 s
        // and outlives the test.
        var realTime = NewEmitter(e => e.UseRealTime = true);
        falling.Burst(1);
        realTime.Burst(1);
        host.RunFrames(2);
        // Two frames of 0.1 s at -10 units per second squared give -2.
        Assert.Equal(-2f, falling.Particles[0].Velocity.Y, 4);

        host.World.Time.TimeScale = 0f;
        var held = falling.Particles[0].Position;
        host.RunFrames(3);

        Assert.Equal(held, falling.Particles[0].Position);
        // Two frames before the pause and three during it add up to 0.5 s of real time, so this
        // particle has expired although scaled time stood still.
        Assert.Equal(0, realTime.ParticleCount);
    }

    [Fact]
    public void TheSameSeedThrowsTheSameParticles()
    {
        Vector3[] Run()
        {
            using var host = Host();
            // Seeding comes before the burst, since the burst is what draws the random numbers.
            Rng.Seed(77);
            var emitter = NewEmitter(e => e.Radius = 0.5f);
            emitter.Burst(8);
            host.RunFrames(2);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Guards against an emitter that puts all particles in one spot, which would pass the
        // comparison above.
        Assert.Equal(8, first.Distinct().Count());
    }
}
