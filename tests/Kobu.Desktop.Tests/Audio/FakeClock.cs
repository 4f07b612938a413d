namespace Kobu.Desktop.Tests.Audio;

/// <summary>A clock in ticks of a microsecond that tests move by hand.</summary>
internal sealed class FakeClock
{
    public const double TicksPerSecond = 1_000_000;

    public long Ticks { get; set; } = 1;

    public long Now() => Ticks;

    public void Advance(double seconds) => Ticks += (long)Math.Round(seconds * TicksPerSecond);
}
