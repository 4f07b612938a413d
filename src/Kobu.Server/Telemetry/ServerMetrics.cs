/*
 * Turns events reported by the rest of the server into tagged counts and one timing histogram. The
 * constructor makes the instruments on one meter, and each reporting method then adds a single
 * measurement with one tag. TelemetryRegistration registers the class as a singleton and, when
 * metrics are on, collects the meter by its name.
 */
namespace Kobu.Server.Telemetry;

using System.Diagnostics.Metrics;

/// <summary>
/// The server's own instruments, beside the framework's request and connection metrics: closes,
/// sign-in failures, lockouts, rate-limit refusals and how long calls wait for the database.
/// Cheap when nothing listens, so they are always recorded.
/// </summary>
internal sealed class ServerMetrics
{
    public const string MeterName = "Kobu.Server";

    private readonly Counter<long> _closes;
    private readonly Counter<long> _signInFailures;
    private readonly Counter<long> _lockouts;
    private readonly Counter<long> _refusals;
    private readonly Histogram<double> _databaseWait;

    public ServerMetrics(IMeterFactory meters)
    {
        // The factory makes itself the meter's scope, which OnlyThisServer compares to keep this
        // server's counts apart from another's in the same process.
        var meter = meters.Create(MeterName);
        _closes = meter.CreateCounter<long>("kobu.games.closes", "{close}", "Game closes by outcome: won, lost, already_closed or refused.");
        _signInFailures = meter.CreateCounter<long>("kobu.sign_in.failures", "{failure}", "Sign-ins refused for a wrong name or password.");
        _lockouts = meter.CreateCounter<long>("kobu.sign_in.lockouts", "{refusal}", "Sign-ins refused because the account is locked for a while.");
        _refusals = meter.CreateCounter<long>("kobu.rate_limit.refusals", "{refusal}", "Calls refused with 429 by a rate limit: per address or per player.");
        // Bounds are in seconds, like the recorded value: a wait of 3 ms is recorded as 0.003 and
        // lands in the bucket ending at 0.005.
        _databaseWait = meter.CreateHistogram<double>(
            "kobu.db.wait", "s", "How long a call waited for the database: for a pooled connection, or for its turn in the write queue.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
    }

    /// <summary>
    /// Each distinct tag value becomes its own time series, so pass one of a few fixed words.
    /// </summary>
    public void Closed(string outcome) => _closes.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void SignInFailed(string service) => _signInFailures.Add(1, new KeyValuePair<string, object?>("service", service));

    public void LockedOut(string service) => _lockouts.Add(1, new KeyValuePair<string, object?>("service", service));

    public void Refused(string limit) => _refusals.Add(1, new KeyValuePair<string, object?>("limit", limit));

    public void WaitedForDatabase(string what, TimeSpan wait) =>
        _databaseWait.Record(wait.TotalSeconds, new KeyValuePair<string, object?>("wait", what));
}
