namespace Kobu.Game.Gameplay.Record;

using System.Numerics;
using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;

/// <summary>
/// Moves the recorder's marker as a run moves its track: from depth 0 when the music starts, half the track
/// speed at once and then every physics step, so a depth recorded at a press brings its note to the runner
/// at the moment of that press. The steps follow the music's clock, as a run's do.
/// </summary>
public sealed class RecordMarker : Behaviour
{
    public SceneObject? car;
    public AudioSource? music;
    public float speedMap = GameTuning.SpeedMap;

    private double _depth;

    public bool Running { get; private set; }

    /// <summary>Seconds of music played since the start, on the loop's clock.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Raised when the music starts and the marker sets off.</summary>
    public event Action? Started;

    /// <summary>Raised once when the music has played to its end.</summary>
    public event Action? Ended;

    public void Begin(AudioClip clip)
    {
        if (Running || car is null)
        {
            return;
        }
        _depth = 0;
        Elapsed = 0;
        car.Transform.Position = new Vector3(car.Transform.Position.X, car.Transform.Position.Y, 0f);
        Running = true;
        if (music is not null)
        {
            music.Clip = clip;
            music.Play();
        }
        World.Loop.AlignFixedSteps();
        if (music is not null)
        {
            AudioSystem.Of(World).FollowClock(music);
        }
        Move();
        Started?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (!Running)
        {
            return;
        }
        Elapsed += World.Time.FixedDeltaTime;
        if (music?.Clip is { } clip && Elapsed >= clip.Length)
        {
            Running = false;
            Ended?.Invoke();
            return;
        }
        Move();
    }

    protected override void OnDestroy()
    {
        if (World.Current is { } world && music is not null && ReferenceEquals(AudioSystem.Of(world).ClockSource, music))
        {
            AudioSystem.Of(world).StopFollowingClock();
        }
    }

    private void Move()
    {
        // Kept in double, as the run's track is, so long songs do not drift off their beats.
        _depth -= speedMap * 0.5;
        var p = car!.Transform.Position;
        car.Transform.Position = new Vector3(p.X, p.Y, (float)_depth);
    }
}
