namespace Kobu.Game.Gameplay;

/// <summary>
/// What a run's notes came to: collected and missed, the combo (collections in a row, reset by a
/// miss) and its best, and each collecting dash's time against its note's arrival.
/// </summary>
public sealed class RunRecord
{
    private readonly List<double> _dashErrors = new(256);

    public int Collected { get; private set; }

    public int Missed { get; private set; }

    public int Combo { get; private set; }

    public int BestCombo { get; private set; }

    /// <summary>Dash time minus the note's arrival, in seconds: negative for a dash before the note came.</summary>
    public IReadOnlyList<double> DashErrors => _dashErrors;

    /// <summary>How early the dashes were on average, in milliseconds (negative: late); 0 without dashes.</summary>
    public double EarlyMs => Kobu.Rules.TimingStats.EarlyMs(_dashErrors);

    /// <summary>The dashes' spread around their mean (standard deviation), in milliseconds.</summary>
    public double SpreadMs => Kobu.Rules.TimingStats.SpreadMs(_dashErrors);

    /// <summary>How widely timing errors scatter around their mean (their standard deviation); 0 without any.</summary>
    public static double Spread(IReadOnlyList<double> errors) => Kobu.Rules.TimingStats.Spread(errors);

    public void Collect(double dashError)
    {
        Collected++;
        Combo++;
        BestCombo = Math.Max(BestCombo, Combo);
        _dashErrors.Add(dashError);
    }

    /// <summary>A dash that met no note: the combo starts again.</summary>
    public void BreakCombo() => Combo = 0;

    public void Miss()
    {
        Missed++;
        Combo = 0;
    }
}
