/*
 * Turns the latency logs of a load run into a table with a row per endpoint, then summary lines
 * and goal verdicts. Print merges an endpoint's samples from all logs and sorts them once, and
 * Percentile and the maximum both read that order. The loop also fills the p99 map, which the
 * health reference and Goal look up afterwards, so it has to run first.
 */
namespace Kobu.Bench.Load;

using System.Diagnostics;
using System.Globalization;

/// <summary>Requests per second and latency percentiles per endpoint, and the goals they are held to.</summary>
internal static class LoadReport
{
    /// <param name="processorTime">The CPU time <paramref name="measured"/> used over the run, kernel time included.</param>
    public static void Print(TextWriter output, IReadOnlyList<LatencyLog> logs, TimeSpan elapsed, TimeSpan processorTime, string measured, LoadOptions options)
    {
        output.WriteLine(Invariant($"{"endpoint",-14} {"count",8} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"failed",7}"));
        var total = 0;
        var p99 = new Dictionary<Endpoint, double>();
        foreach (var endpoint in Enum.GetValues<Endpoint>())
        {
            var samples = logs.SelectMany(log => log.Samples(endpoint)).Order().ToArray();
            var failed = logs.Sum(log => log.Failures(endpoint));
            // An endpoint without samples gets no p99 entry, so later lookups must allow for a
            // missing key. Percentile also needs at least one sample, because its clamp range
            // would be invalid on an empty array.
            if (samples.Length == 0)
            {
                continue;
            }

            // These three endpoints show "-" as their rate and stay out of the loop total, but
            // keep their latency figures.
            var timed = endpoint is not (Endpoint.CreateAccount or Endpoint.SignIn or Endpoint.DefaultPet);
            if (timed)
            {
                total += samples.Length;
            }

            p99[endpoint] = Milliseconds(Percentile(samples, 0.99));
            var rate = timed ? (samples.Length / elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture) : "-";
            output.WriteLine(Invariant(
                $"{endpoint,-14} {samples.Length,8} {rate,9} {Milliseconds(Percentile(samples, 0.50)),8:F2} {p99[endpoint],8:F2} {Milliseconds(samples[^1]),8:F2} {failed,7}"));
        }

        output.WriteLine(Invariant($"loop total: {total} requests in {elapsed.TotalSeconds:F1} s = {total / elapsed.TotalSeconds:F0} req/s"));
        // Steadier than the rate on a shared machine: what one round (open, close, claimable, scoreboard, health) costs.
        var closes = logs.Sum(log => log.Samples(Endpoint.CloseGame).Count);
        if (closes > 0)
        {
            // For example, 2 s of CPU time over 10,000 closes prints 200 us, and over 4 s elapsed
            // it is 0.50 cores.
            output.WriteLine(Invariant(
                $"cpu: {processorTime.TotalMicroseconds / closes:F0} us per close's round ({measured}), {processorTime / elapsed:F2} cores busy"));
        }

        if (p99.TryGetValue(Endpoint.Health, out var health))
        {
            output.WriteLine(Invariant($"reference: health p99 {health:F2} ms under the same load"));
        }

        Goal(output, p99, Endpoint.CloseGame, 10, $"close-game p99 under 10 ms at {options.Players} players (goal set for 50)");
        Goal(output, p99, Endpoint.Scoreboard, 5, $"scoreboard p99 under 5 ms with {options.SeedPlayers} seeded players (goal set for 100000)");
    }

    private static void Goal(TextWriter output, Dictionary<Endpoint, double> p99, Endpoint endpoint, double limitMs, string goal)
    {
        // The limit itself does not pass: exactly 10 ms against a limit of 10 is "NOT met".
        if (p99.TryGetValue(endpoint, out var measured))
        {
            output.WriteLine(Invariant($"goal: {goal}: {measured:F2} ms, {(measured < limitMs ? "met" : "NOT met")}"));
        }
    }

    /// <summary>
    /// Nearest rank on ascending samples: for 150 samples, 0.99 gives 148.5, rounded up to rank
    /// 149, index 148.
    /// </summary>
    private static long Percentile(long[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// These are Stopwatch ticks, whose length depends on the machine, not the 100 ns ticks of
    /// TimeSpan.
    /// </summary>
    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
