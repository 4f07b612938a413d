namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Game.Content;
using Kobu.Rules;

/// <summary>The result cards' words for the dashes' timing, from the language tables: the breakdown and the audio offset offer.</summary>
public static class TimingTexts
{
    public static string Yes => Texts.Get("result.offerYes");

    /// <summary>"Within 35 ms: 120 · within 80 ms: 20 · beyond: 3" over "Early: 90 · late: 53".</summary>
    public static string Breakdown(TimingBreakdown b) => Texts.Format("result.breakdown",
        ("tight", b.Tight), ("near", b.Near), ("beyond", b.Beyond), ("early", b.Early), ("late", b.Late));

    /// <summary>"Your dashes were 28 ms late on average. Apply +28 ms to the audio offset?"</summary>
    public static string Offer(int offerMs) => offerMs > 0
        ? Texts.Format("result.offerLate", ("ms", offerMs))
        : Texts.Format("result.offerEarly", ("ms", -offerMs));

    public static string Applied(int offsetMs) => Texts.Format("result.offerApplied", ("offset", Signed(offsetMs)));

    public static string Signed(int ms) => ms > 0 ? "+" + ms.ToString(CultureInfo.InvariantCulture) : ms.ToString(CultureInfo.InvariantCulture);
}
