namespace Kobu.Engine.Tests.Rendering;

using Kobu.Engine.Rendering;
using Xunit;

/// <summary>Auto's choice of level from frame times fed on a scripted clock (60 frames a second, 16.7 ms a frame).</summary>
public sealed class AutoQualityTests
{
    private const double Rate = 60;
    private const double Period = 1 / Rate;

    [Fact]
    public void ASlowSpellStepsDownAndACalmSpellStepsBackUp()
    {
        var auto = new AutoQuality(QualityLevel.High, Rate);
        Feed(auto, 0.012, seconds: 10);
        Assert.Equal(QualityLevel.High, auto.Level);

        // A few frames over the period in a row: one step down, and only one for the same spell.
        var changed = Feed(auto, 0.025, frames: AutoQuality.LateFramesToStepDown);
        Assert.Equal(1, changed);
        Assert.Equal(QualityLevel.Medium, auto.Level);

        // Medium costs well under half of High here: after the calm spell it goes back up.
        Feed(auto, 0.005, seconds: AutoQuality.FirstCalmSeconds - 1);
        Assert.Equal(QualityLevel.Medium, auto.Level);
        Feed(auto, 0.005, seconds: 2);
        Assert.Equal(QualityLevel.High, auto.Level);
    }

    [Fact]
    public void FramesHeldToTheDisplaysRefreshAreNotLate()
    {
        // With the display synchronised, a frame's work ends at the refresh: a period, give or take a little.
        var auto = new AutoQuality(QualityLevel.High, Rate);
        var changes = 0;
        for (var i = 0; i < 60 * 30; i++)
        {
            changes += auto.Observe(Period + (i % 3 == 0 ? 0.0004 : -0.0003)) ? 1 : 0;
        }
        Assert.Equal(0, changes);
    }

    [Fact]
    public void OneLateFrameNowAndThenChangesNothing()
    {
        var auto = new AutoQuality(QualityLevel.High, Rate);
        var changes = 0;
        for (var i = 0; i < 60 * 30; i++)
        {
            changes += auto.Observe(i % 20 == 0 ? 0.030 : 0.012) ? 1 : 0;
        }
        Assert.Equal(0, changes);
        Assert.Equal(QualityLevel.High, auto.Level);
    }

    [Fact]
    public void AMachineOnTheEdgeSettlesInsteadOfFlickering()
    {
        // High fitted while the machine was quiet; then it misses its frames whenever it is tried, while Medium still looks calm.
        var auto = new AutoQuality(QualityLevel.High, Rate);
        Feed(auto, 0.011, seconds: 30);
        var changes = 0;
        var tries = 0;
        for (var second = 0; second < 300; second++)
        {
            for (var f = 0; f < Rate; f++)
            {
                var high = auto.Level == QualityLevel.High;
                if (auto.Observe(high ? 0.022 : 0.006))
                {
                    changes++;
                    tries += high ? 0 : 1;
                }
            }
        }
        // Each step up that fails makes the next calm spell longer, or the cost it learnt stops it: a few tries in five minutes, not one every few seconds.
        Assert.InRange(tries, 1, 6);
        Assert.Equal(QualityLevel.Medium, auto.Level);
        Assert.True(changes <= (2 * tries) + 1, $"{changes} changes for {tries} tries");
    }

    [Fact]
    public void ItNeverStepsUpWhenTheLevelAboveWouldNotFit()
    {
        // High took 20 ms and Medium takes 12: 12 x 20/12 = 20 ms, over the room the level above needs.
        var auto = new AutoQuality(QualityLevel.High, Rate);
        Feed(auto, 0.020, frames: AutoQuality.LateFramesToStepDown);
        Assert.Equal(QualityLevel.Medium, auto.Level);
        Feed(auto, 0.012, seconds: 120);
        Assert.Equal(QualityLevel.Medium, auto.Level);
    }

    [Theory]
    [InlineData(540, 960, false, QualityLevel.High)]
    [InlineData(1920, 1080, false, QualityLevel.High)]
    [InlineData(540, 960, true, QualityLevel.Medium)]
    [InlineData(1920, 1080, true, QualityLevel.Low)]
    public void TheFirstLevelFollowsTheRendererAndTheWindowsSize(int width, int height, bool software, QualityLevel expected) =>
        Assert.Equal(expected, AutoQuality.Start(width, height, software));

    [Fact]
    public void LowIsTheFloorAndAutoIsNoStartingLevel()
    {
        var auto = new AutoQuality(QualityLevel.Low, Rate);
        Assert.Equal(0, Feed(auto, 0.050, seconds: 5));
        Assert.Equal(QualityLevel.Low, auto.Level);
        Assert.Throws<ArgumentException>(() => new AutoQuality(QualityLevel.Auto, Rate));
    }

    private static int Feed(AutoQuality auto, double frameSeconds, double seconds = 0, int frames = 0)
    {
        var count = frames > 0 ? frames : (int)Math.Round(seconds / Math.Max(frameSeconds, Period));
        var changes = 0;
        for (var i = 0; i < count; i++)
        {
            changes += auto.Observe(frameSeconds) ? 1 : 0;
        }
        return changes;
    }
}
