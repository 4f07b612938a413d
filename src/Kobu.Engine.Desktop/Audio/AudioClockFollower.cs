namespace Kobu.Engine.Desktop.Audio;

using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;

/// <summary>
/// Keeps physics time on the audio clock. When the game follows a playing clip
/// (<see cref="AudioSystem.FollowClock"/>) and the output is a real device, each frame's elapsed
/// time is nudged towards the clip's played position: a tenth of the gap per frame, never more than
/// a millisecond, nothing below a quarter millisecond. The steps keep their length; only the time fed
/// to the accumulator bends, so the track never jumps and a drifting clock is followed smoothly.
/// </summary>
public sealed class AudioClockFollower
{
    public const double Gain = 0.1;
    public const double MaxNudgeSeconds = 0.001;
    public const double DeadbandSeconds = 0.00025;

    private readonly SyncRecorder? _recorder;

    public AudioClockFollower(SyncRecorder? recorder = null) => _recorder = recorder;

    /// <summary>The gap seen last frame, audio minus physics, in seconds (0 when no clock is followed).</summary>
    public double LastError { get; private set; }

    /// <summary>Whether a clock was followed in the last frame.</summary>
    public bool Following { get; private set; }

    /// <summary>The elapsed seconds to feed the world this frame.</summary>
    public double Adjust(World world, double elapsed)
    {
        ArgumentNullException.ThrowIfNull(world);
        Following = false;
        LastError = 0;
        var audio = world.GetSystem<AudioSystem>();
        var source = audio?.ClockSource;
        if (audio is null || source is null || source.IsDestroyed || !source.IsPlaying
            || !audio.Output.HasDevice || Math.Abs(world.Time.TimeScale - audio.ClockRate) > 1e-6)
        {
            return elapsed;
        }
        // The frame about to run brings physics time up to now; compare where it would land with where
        // the audio is now, in the clip's seconds (real seconds, also where a practice stretched it).
        var rate = audio.ClockRate;
        var error = source.Time - (world.Loop.PhysicsTime + elapsed * rate - audio.ClockOrigin) / rate;
        Following = true;
        LastError = error;
        _recorder?.Add(source.Time, error);
        return elapsed + Nudge(error, elapsed);
    }

    /// <summary>The bounded correction for a gap of audio minus physics time.</summary>
    public static double Nudge(double error, double elapsed)
    {
        if (Math.Abs(error) < DeadbandSeconds)
        {
            return 0;
        }
        var nudge = Math.Clamp(error * Gain, -MaxNudgeSeconds, MaxNudgeSeconds);
        // Time never runs backwards, however far physics got ahead.
        return Math.Max(nudge, -elapsed);
    }
}
