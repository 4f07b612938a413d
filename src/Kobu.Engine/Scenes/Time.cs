/*
 * Reads each value from the clock of World.Current at the moment of the call, so nothing is cached
 * here and a change of current world shows at the next read; setting TimeScale writes through to
 * that clock.
 */
namespace Kobu.Engine.Scenes;

using Kobu.Engine.Loop;

/// <summary>Shortcut to the current world's clock.</summary>
public static class Time
{
    private static GameTime Clock => World.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static double GameSeconds => Clock.Time;

    public static double RealSeconds => Clock.UnscaledTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>The process-wide game-speed factor.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
