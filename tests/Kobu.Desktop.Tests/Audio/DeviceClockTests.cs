namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Desktop.Audio;

public sealed class DeviceClockTests
{
    private const int Rate = 44_100;
    private const int Chunk = 441;
    private const double ChunkSeconds = (double)Chunk / Rate;

    [Fact]
    public void OnTimeRequestsGiveTheRealClockBetweenThem()
    {
        var clock = new DeviceClock(Rate);
        Assert.Equal(0, clock.FramesAt(5.0));
        for (var i = 0; i < 50; i++)
        {
            clock.OnChunk(10 + (i * ChunkSeconds), (long)i * Chunk, Chunk);
        }
        var last = 10 + (49 * ChunkSeconds);
        Assert.Equal(49 * Chunk, clock.FramesAt(last), 6);
        Assert.Equal((49 * Chunk) + 220.5, clock.FramesAt(last + (ChunkSeconds / 2)), 6);
        // It plays on from its buffer for a while, but not for ever.
        Assert.Equal((50 * Chunk) + clock.SlackFrames, clock.FramesAt(last + 1), 6);
    }

    [Theory]
    [InlineData(1, 0.004)]
    [InlineData(7, 0.012)]
    [InlineData(3, 0.025)]
    public void LateRequestsNeitherStallNorStepBack(int seed, double maxLate)
    {
        // A device kept 30 ms ahead of the clock as the null device's pacer keeps it: each request is
        // due when that lead is used up, one in ten comes late by up to maxLate, and after a late one
        // the next come at once until the device is due again. The game reads at 60 Hz in between.
        const double lead = 0.03;
        var random = new Random(seed);
        var clock = new DeviceClock(Rate);
        var now = 0.0;
        var nextRead = 0.0;
        long frames = 0;
        var previous = double.MinValue;
        var worst = 0.0;
        for (var i = 0; i < 3000; i++)
        {
            var due = ((double)frames / Rate) - lead;
            var at = Math.Max(now, due) + (random.NextDouble() < 0.1 ? random.NextDouble() * maxLate : 0);
            for (; nextRead < at; nextRead += 1.0 / 60)
            {
                var read = clock.FramesAt(nextRead) / Rate;
                Assert.True(read >= previous, $"read at {nextRead:0.000} s: {read} after {previous}");
                previous = read;
                if (nextRead > 1)
                {
                    worst = Math.Max(worst, Math.Abs(read - nextRead - lead));
                }
            }
            now = at;
            clock.OnChunk(now, frames, Chunk);
            frames += Chunk;
        }
        // Reading the last request's count until the next would be off by the whole delay.
        Assert.True(worst < Math.Min(maxLate * 0.5, 0.003) + 0.001, $"off the real clock by {worst * 1000:0.00} ms with requests up to {maxLate * 1000:0} ms late");
    }

    [Fact]
    public void AStallOrAFreeRunRestartsTheLineWithoutGoingBack()
    {
        var clock = new DeviceClock(Rate);
        for (var i = 0; i < 20; i++)
        {
            clock.OnChunk(i * ChunkSeconds, (long)i * Chunk, Chunk);
        }
        var held = clock.FramesAt(2.0);
        Assert.Equal((20 * Chunk) + clock.SlackFrames, held, 6);

        // After half a second without requests the device goes on from there; what was read stands.
        clock.OnChunk(2.0, 20 * Chunk, Chunk);
        Assert.Equal(held, clock.FramesAt(2.0), 6);
        Assert.Equal(held, clock.FramesAt(2.0 + (100.0 / Rate)), 6);
        Assert.Equal(held + 100, clock.FramesAt(2.0 + ((held - (20 * Chunk) + 100) / Rate)), 6);

        // A device taking a second's worth at once is followed there at once.
        clock.OnChunk(2.05, 21 * Chunk + Rate, Chunk);
        Assert.Equal((21 * Chunk) + Rate, clock.FramesAt(2.05), 6);
    }
}
