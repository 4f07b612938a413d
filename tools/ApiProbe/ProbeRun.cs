/*
 * Sends one generated request at a time, counts its status under its operation and records
 * findings as text. SendAsync picks the proxy or the direct client from the request, then judges
 * the answer by status and by the violations Prism reports in a response header. Findings, Sent
 * and the counts build up over the run without locking, so calls must not overlap; Report prints
 * the counts at the end.
 */
namespace Kobu.ApiProbe;

using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

/// <summary>Sends the requests through the proxy and keeps what is wrong: a 5xx, or an answer the document does not allow.</summary>
internal sealed class ProbeRun(HttpClient proxy, HttpClient direct, bool verbose)
{
    private readonly Dictionary<string, Dictionary<int, int>> _statuses = [];

    public List<string> Findings { get; } = [];

    public int Sent { get; private set; }

    public async Task SendAsync(ProbeRequest probe, IReadOnlySet<int> documented, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(new HttpMethod(probe.Method), probe.Path.TrimStart('/'));
        if (probe.Body is not null)
        {
            // Raw bytes carry no default content type, so a request without one really goes out
            // without one, and a leading byte-order mark is kept.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(probe.Body));
            if (probe.ContentType is not null)
            {
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(probe.ContentType);
            }
        }

        foreach (var (name, value) in probe.Headers)
        {
            // Validation is skipped because some credentials are malformed on purpose and must
            // still reach the server.
            request.Headers.TryAddWithoutValidation(name, value);
        }

        Sent++;
        if (verbose)
        {
            Console.Error.WriteLine($"{probe.Method} {probe.Path} ({probe.Label})");
        }

        using var response = await (probe.Direct ? direct : proxy).SendAsync(request, ct);
        var body = await response.Content.ReadAsStringAsync(ct);
        var status = (int)response.StatusCode;
        var counts = _statuses.TryGetValue(probe.Operation, out var known) ? known : _statuses[probe.Operation] = [];
        counts[status] = counts.GetValueOrDefault(status) + 1;

        var what = $"{probe.Method} {Cut(probe.Path, 80)} ({probe.Label}) -> {status.ToString(CultureInfo.InvariantCulture)}";
        if (status >= 500)
        {
            Findings.Add($"{what}: a server error: {Cut(body, 300)}");
        }

        // Prism never sees a direct call, so its status is checked here. The tests are
        // independent: an unlisted 500 on a direct call gives two findings.
        if (probe.Direct && !documented.Contains(status))
        {
            Findings.Add($"{what}: a status the document does not list for this call: {Cut(body, 200)}");
        }

        if (response.Headers.TryGetValues("sl-violations", out var values))
        {
            foreach (var violation in JsonDocument.Parse(string.Join("", values)).RootElement.EnumerateArray())
            {
                var location = violation.GetProperty("location").EnumerateArray().Select(part => part.ToString()).ToList();
                // Violations located in the request are expected, since many requests are broken
                // deliberately; those in the response count.
                if (location.Count > 0 && location[0] == "response")
                {
                    Findings.Add($"{what}: outside the document at {string.Join('.', location)}: {violation.GetProperty("message")} (body {Cut(body, 200)})");
                }
            }
        }
    }

    public void Report(TextWriter output)
    {
        foreach (var (operation, counts) in _statuses)
        {
            // Statuses are printed in ascending order, so three 200s and forty 400s read "200x3
            // 400x40".
            output.WriteLine($"  {operation,-22} {string.Join(" ", counts.OrderBy(pair => pair.Key).Select(pair => $"{pair.Key}x{pair.Value}"))}");
        }
    }

    private static string Cut(string text, int length) => text.Length > length ? text[..length] + "..." : text;
}
