namespace Kobu.Desktop.Tests;

using Kobu.Engine.Desktop;

public sealed class FramePacerTests
{
    private double _now = 100;

    [Fact]
    public void SleepsThatWakeLateStillEndEachFrameOnItsDeadline()
    {
        var spins = 0;
        // The machine's sleeps wake 1.5 ms late; the pacer must not lose that time.
        var pacer = new FramePacer(60, () => _now, t => _now += t.TotalSeconds + 0.0015, () =>
        {
            spins++;
            _now += 0.0001;
        });
        var ends = new List<double>();
        for (var i = 0; i < 120; i++)
        {
            _now += 0.005; // the frame's own work
            pacer.Wait();
            ends.Add(_now);
        }
        Assert.True(spins > 0);
        // The schedule starts with the first frame and keeps its step without drifting.
        for (var i = 1; i < ends.Count; i++)
        {
            Assert.InRange(ends[i] - ends[0] - (i / 60.0), -1e-6, 0.0002);
        }
    }

    [Fact]
    public void AFrameThatRunsLongIsNotFollowedByARush()
    {
        var pacer = new FramePacer(60, () => _now, t => _now += t.TotalSeconds, () => _now += 0.0001);
        pacer.Wait();
        _now += 0.1; // a hitch of six frames
        pacer.Wait();
        var afterHitch = _now;
        _now += 0.002;
        pacer.Wait();
        Assert.InRange(_now - afterHitch, 1 / 60.0, (1 / 60.0) + 0.0002);
    }

    [Fact]
    public void NoRateMeansNoWait()
    {
        var pacer = new FramePacer(0, () => _now, _ => throw new InvalidOperationException("slept"), () => throw new InvalidOperationException("spun"));
        pacer.Wait();
        Assert.Equal(100, _now);
    }
}
