namespace Kobu.Engine.Loop;

/// <summary>The loop's clock: scaled and real frame time, the game-speed factor and the fixed step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of real time this frame, unaffected by the game-speed factor.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since start; stands still while the game-speed factor is 0.</summary>
    public double Time { get; internal set; }

    /// <summary>Real time since start, as fed by the host's clock.</summary>
    public double UnscaledTime { get; internal set; }

    public double FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Inside a physics step: the scaled time from that step to the end of the frame.</summary>
    public double ScaledTimeLeftInFrame { get; internal set; }

    /// <summary>The length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this much scaled time is caught up with physics steps in one frame.</summary>
    public float MaximumCatchUp { get; set; } = 0.333f;

    /// <summary>The process-wide game-speed factor: 1 normal, 0 stops physics and scaled tweens and waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The game-speed factor must be 0 or more.");
            }
            _timeScale = value;
        }
    }
}
