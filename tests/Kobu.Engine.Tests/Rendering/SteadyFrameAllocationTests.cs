namespace Kobu.Engine.Tests.Rendering;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Audio;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tests.Animation;
using Xunit;

public class SteadyFrameAllocationTests
{
    /// <summary>Every few frames: a hit burst, a hit sound over the song and a trigger on the pet.</summary>
    private sealed class HitLoop : Behaviour
    {
        public ParticleEmitter? effect;
        public AudioSource? player;
        public AudioClip? sound;
        public Animator? pet;
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            if (_frame % 10 == 0)
            {
                effect!.Burst(12);
                player!.PlayOneShot(sound);
            }
            if (_frame % 25 == 0)
            {
                pet!.SetTrigger(_frame % 50 == 0 ? "Attack" : "Sit");
            }
        }
    }

    [Fact]
    public void AnimatedModelsParticlesAndAudioAllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        // The scripted input is the host's, not the media's; leave it out of the count.
        host.World.InputSource = null;
        var pet = new SceneObject("pet");
        var animator = pet.AddComponent<Animator>();
        animator.Controller = AnimatorTests.PetController();
        animator.Play("Run");
        var body = ModelBuilder.AddPart(pet, "Body", PrimitiveMesh.Capsule, new Vector3(0, 0.5f, 0), Vector3.One, Vector4.One);
        for (var i = 0; i < 4; i++)
        {
            var hip = ModelBuilder.AddJoint(body, $"Hip{i}", new Vector3(i < 2 ? 0.2f : -0.2f, -0.2f, i % 2 == 0 ? 0.3f : -0.3f));
            ModelBuilder.AddPart(hip, "Leg", PrimitiveMesh.Cylinder, new Vector3(0, -0.15f, 0), new Vector3(0.1f, 0.3f, 0.1f), Vector4.One);
            hip.AddComponent<AnimatedPart>().Swing("Run", Vector3.UnitX, 30f, phase: i * 0.5f).Key("Sit", 0.5f, euler: new Vector3(-60, 0, 0));
        }
        var effect = new SceneObject("hit").AddComponent<ParticleEmitter>();
        effect.Gravity = new Vector3(0, -9.81f, 0);
        var song = new SceneObject("song").AddComponent<AudioSource>();
        song.Clip = AudioClip.Create("song", new float[8000 * 30], 1, 8000);
        song.Play();
        var hits = new SceneObject("hits").AddComponent<HitLoop>();
        hits.effect = effect;
        hits.player = song;
        hits.sound = AudioClip.Create("hit", new float[800], 1, 8000);
        hits.pet = animator;

        host.RunFrames(200);
        var allocated = AllocatedOverSteadyFrames(host, 600);

        Assert.Equal(0, allocated);
        Assert.True(song.IsPlaying);
        Assert.True(effect.IsAlive);
    }

    /// <summary>
    /// Bytes this thread allocates over some frames, the fewest of a few windows. A collection during
    /// the frames (set off by another thread) counts the unused rest of this thread's allocation
    /// buffer as allocated, and a first call of some runtime path can allocate once (seen on a loaded
    /// machine: 3,968 bytes in one window with no collection); a frame that really allocates does so
    /// in every window.
    /// </summary>
    internal static long AllocatedOverSteadyFrames(HeadlessHost host, int frames)
    {
        var fewest = long.MaxValue;
        for (var window = 0; window < 5; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
            {
                return 0;
            }
            fewest = Math.Min(fewest, allocated);
        }
        return fewest;
    }
}
