/*
 * Checks that the pacer holds back a device that swallows samples at once and leaves a real-time
 * one alone. BeforeChunk is called as a device would call it, with a fake clock and an injected
 * sleep in place of real waiting.
 */
namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Desktop.Audio;

public sealed class DevicePacerTests
{
    private const int Rate = 44_100;
    private const int Chunk = 441;

    [Fact]
    public void ADeviceThatTakesSamplesAtOnceIsHeldToTheRealClock()
    {
        var clock = new FakeClock();
        var slept = 0.0;
        // Sleeping moves the fake clock; otherwise time would stand still and the lead would only
        // grow.
        var pacer = new DevicePacer(Rate, clock.Now, FakeClock.TicksPerSecond, t =>
        {
            slept += t.TotalSeconds;
            clock.Advance(t.TotalSeconds);
        });
        var start = clock.Ticks;
        long frames = 0;

        // The null device asks again the moment a chunk is made; only the pacer's sleeps move time.
        for (var i = 0; i < 300; i++)
        {
            pacer.BeforeChunk(Chunk);
            frames += Chunk;
            var wall = (clock.Ticks - start) / FakeClock.TicksPerSecond;
            // The chunk just admitted is left out, since the wait comes before it.
            Assert.True((double)(frames - Chunk) / Rate - wall <= DevicePacer.EarlyLeadSeconds + 1e-6, $"chunk {i} ran {(double)frames / Rate - wall:0.000} s ahead");
        }
        Assert.Equal(DeviceKind.Unpaced, pacer.Kind);
        // 300 chunks are 3 s of sound, so nearly all of that must be slept.
        Assert.True(slept > 2.5);
        var lead = ((double)frames / Rate) - ((clock.Ticks - start) / FakeClock.TicksPerSecond);
        Assert.InRange(lead, 0, DevicePacer.UnpacedLeadSeconds + ((double)Chunk / Rate) + 1e-6);
    }

    [Fact]
    public void ADeviceThatPlaysInRealTimeIsNeverHeldEvenWithAFullBufferAtStart()
    {
        var clock = new FakeClock();
        var sleeps = 0;
        var pacer = new DevicePacer(Rate, clock.Now, FakeClock.TicksPerSecond, _ => sleeps++);

        // A sound card fills its buffer of a few chunks at once, then asks one chunk per chunk played.
        for (var i = 0; i < 8; i++)
        {
            pacer.BeforeChunk(Chunk);
        }
        // The burst put the device 80 ms ahead, and these 5 s at exact pace keep that lead without
        // causing a sleep.
        for (var i = 0; i < 500; i++)
        {
            clock.Advance((double)Chunk / Rate);
            pacer.BeforeChunk(Chunk);
        }

        Assert.Equal(0, sleeps);
        Assert.Equal(DeviceKind.RealTime, pacer.Kind);
    }
}
