namespace Kobu.Engine.Audio;

using Kobu.Engine.Scenes;

/// <summary>
/// Owns a world's audio output and moves it on first in every frame. Every world has one, with the
/// silent output until a host installs a device.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World _world;
    private double _lastRealTime;

    public AudioSystem(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _lastRealTime = world.Time.UnscaledTime;
    }

    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();

    /// <summary>The player whose clip the physics steps keep time with (a run's song), or null.</summary>
    public AudioSource? ClockSource { get; private set; }

    /// <summary>The physics time (<see cref="Loop.GameLoop.PhysicsTime"/>) at which the clock clip's time 0 lies.</summary>
    public double ClockOrigin { get; private set; }

    /// <summary>
    /// Makes a playing clip the clock of the physics steps from now on: physics time since this call
    /// should match the clip's played time since this call. A host with a real device nudges the
    /// frame time it feeds, within bounds, to keep it so; the silent output keeps time exactly anyway.
    /// Call it after <see cref="Loop.GameLoop.AlignFixedSteps"/> when both happen at a song's start.
    /// </summary>
    /// <param name="rate">Physics seconds per second of the clip: below 1 where the clip is the song slowed down (a practice at 50 % plays it twice as long, so 0.5).</param>
    public void FollowClock(AudioSource source, double rate = 1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (double.IsNaN(rate) || rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, $"{nameof(rate)} must be above 0.");
        }
        ClockSource = source;
        ClockRate = rate;
        ClockOrigin = _world.Loop.PhysicsTime - source.Time * rate;
    }

    /// <summary>Physics seconds per second of the clock clip (<see cref="FollowClock"/>).</summary>
    public double ClockRate { get; private set; } = 1;

    public void StopFollowingClock() => ClockSource = null;

    /// <summary>The world's audio system (made with the silent output if the world had none).</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(world);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>
    /// Puts a host's output in place (a device, or the silent output where none opened). Voices of
    /// the previous output are stopped and the sources that held them read as stopped; the host
    /// that made an output disposes of it.
    /// </summary>
    public static IAudioOutput Install(World world, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var system = Of(world);
        var previous = system.Output;
        if (!ReferenceEquals(previous, output))
        {
            previous.StopAll();
            system.Output = output;
        }
        return previous;
    }

    void IWorldSystem.AfterInput()
    {
        // Differences of the double clock, not the float frame delta, so long songs do not drift.
        var now = _world.Time.UnscaledTime;
        var elapsed = now - _lastRealTime;
        _lastRealTime = now;
        Output.Update(elapsed);
    }
}
