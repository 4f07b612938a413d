namespace Kobu.Server.Hosting;

using System.Globalization;

/// <summary>
/// The accepted range of one numeric setting and the line that names it. Every number has an upper
/// bound too: a huge finite value would pass a mere "above 0" and then overflow a time or a sum at
/// each request.
/// </summary>
internal sealed record SettingRange(string Key, double Min, double Max, bool MinExcluded = false)
{
    public bool Holds(double value) =>
        double.IsFinite(value) && (MinExcluded ? value > Min : value >= Min) && value <= Max;

    public string Message => string.Create(CultureInfo.InvariantCulture,
        $"{Key} must be {(MinExcluded ? "above" : "at least")} {Min:0.###} and at most {Max:0.###}.");
}
