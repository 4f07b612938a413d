namespace Kobu.Bench.Load;

using System.Diagnostics;

/// <summary>One worker's latencies per endpoint; merged after the run, so recording takes no lock.</summary>
internal sealed class LatencyLog
{
    private readonly List<long>[] _samples = [.. Enum.GetValues<Endpoint>().Select(_ => new List<long>(1024))];
    private readonly int[] _failures = new int[Enum.GetValues<Endpoint>().Length];

    public bool Recording { get; set; } = true;

    public void Add(Endpoint endpoint, long startTimestamp, bool ok)
    {
        if (!Recording)
        {
            return;
        }

        _samples[(int)endpoint].Add(Stopwatch.GetTimestamp() - startTimestamp);
        if (!ok)
        {
            _failures[(int)endpoint]++;
        }
    }

    public IReadOnlyList<long> Samples(Endpoint endpoint) => _samples[(int)endpoint];

    public int Failures(Endpoint endpoint) => _failures[(int)endpoint];
}
