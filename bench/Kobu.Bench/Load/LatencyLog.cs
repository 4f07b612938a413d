using System.Diagnostics;

namespace Kobu.Bench.Load;

/// <summary>One worker's latencies per endpoint; merged after the run, so recording takes no lock.</summary>
internal sealed class LatencyLog
{
    private readonly List<long>[] samples = [.. Enum.GetValues<Endpoint>().Select(_ => new List<long>(1024))];
    private readonly int[] failures = new int[Enum.GetValues<Endpoint>().Length];

    public bool Recording { get; set; } = true;

    public void Add(Endpoint endpoint, long startTimestamp, bool ok)
    {
        if (!Recording)
        {
            return;
        }

        samples[(int)endpoint].Add(Stopwatch.GetTimestamp() - startTimestamp);
        if (!ok)
        {
            failures[(int)endpoint]++;
        }
    }

    public IReadOnlyList<long> Samples(Endpoint endpoint) => samples[(int)endpoint];

    public int Failures(Endpoint endpoint) => failures[(int)endpoint];
}
