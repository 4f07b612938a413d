namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Rules;

/// <summary>The result cards' words for the dashes' timing: the breakdown and the audio offset offer.</summary>
public static class TimingTexts
{
    public const string BreakdownFormat = "Within 35 ms: {0} · within 80 ms: {1} · beyond: {2}\nEarly: {3} · late: {4}";
    public const string OfferFormat = "Your dashes were {0} ms {1} on average. Apply {2} ms to the audio offset?";
    public const string AppliedFormat = "The audio offset is now {0} ms.";
    public const string Yes = "YES";
    public const string Early = "early";
    public const string Late = "late";

    /// <summary>"Within 35 ms: 120 · within 80 ms: 20 · beyond: 3" over "Early: 90 · late: 53".</summary>
    public static string Breakdown(TimingBreakdown b) => string.Format(CultureInfo.InvariantCulture, BreakdownFormat, b.Tight, b.Near, b.Beyond, b.Early, b.Late);

    /// <summary>"Your dashes were 28 ms late on average. Apply +28 ms to the audio offset?"</summary>
    public static string Offer(int offerMs) => string.Format(CultureInfo.InvariantCulture, OfferFormat, Math.Abs(offerMs), offerMs > 0 ? Late : Early, Signed(offerMs));

    public static string Applied(int offsetMs) => string.Format(CultureInfo.InvariantCulture, AppliedFormat, Signed(offsetMs));

    public static string Signed(int ms) => ms > 0 ? "+" + ms.ToString(CultureInfo.InvariantCulture) : ms.ToString(CultureInfo.InvariantCulture);
}
