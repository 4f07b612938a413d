/*
 * Writes a sample replay to bytes and reads it back, then damages its text in several ways and
 * checks that each is refused with a message naming the cause. The last test goes past the codec
 * to the judge, which must refuse a chart other than the one the replay was recorded on.
 */
namespace Kobu.Rules.Tests;

using System.Text;
using Xunit;

public class ReplayCodecTests
{
    /// <summary>
    /// A third has no short decimal form, and the last two inputs share one time, so the sample
    /// also shows that equal times are accepted.
    /// </summary>
    private static Replay Sample(IReadOnlyList<float>? chart = null) => new()
    {
        GameVersion = "1.2.3",
        SongId = 4,
        ChartIdentity = new Chart(chart ?? [-20f]).Identity,
        Chart = chart,
        Seed = 0xFEDCBA9876543210UL,
        AudioOffsetMs = -35,
        GameId = "12",
        Inputs = [new RunInput(1.0 / 3.0, true), new RunInput(2.0000001234, false), new RunInput(2.0000001234, true)],
    };

    [Fact]
    public void AReplayReadsBackExactlyTimesToTheBitAndTheCarriedChartWithIt()
    {
        var replay = Sample([-20.15953f, -30.329447f]);
        var back = ReplayCodec.Read(ReplayCodec.Write(replay));

        Assert.Equal(replay.Inputs, back.Inputs);
        Assert.Equal(replay.Chart, back.Chart);
        // Record equality compares lists by reference, so the lists checked above are put into the
        // expected copy before the remaining members are compared.
        Assert.Equal(replay with { Inputs = back.Inputs, Chart = back.Chart }, back);
        Assert.Null(ReplayCodec.Read(ReplayCodec.Write(Sample())).Chart);
    }

    public static TheoryData<string, string> Damaged()
    {
        // Replace leaves the text as it is when it finds nothing, so these patterns must match
        // what the writer emits; otherwise the replay would be read without complaint and the test
        // would fail.
        var good = Encoding.UTF8.GetString(ReplayCodec.Write(Sample()));
        return new TheoryData<string, string>
        {
            { good[..(good.Length / 2)], "cut short" },
            { good.Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal), "newer version of the game (format 2)" },
            { good.Replace("\"format\":1", "\"format\":0", StringComparison.Ordinal), "not one the game ever wrote" },
            { "{\"song\":1}", "not a replay" },
            { good.Replace("[0.3333333333333333,1]", "[3.5,1]", StringComparison.Ordinal), "before the one ahead of it" },
            { good.Replace(",\"offset_ms\":-35", "", StringComparison.Ordinal), "a member is missing" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrNewerReplayIsRefusedWithItsReason(string text, string reason)
    {
        var refused = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplayJudgedOnAnotherChartIsRefused()
    {
        var replay = Sample();
        var refused = Assert.Throws<ReplayFormatException>(() => ReplayJudge.Judge(replay, new Chart([-21f])));
        Assert.Contains("another chart", refused.Message, StringComparison.Ordinal);
    }
}
