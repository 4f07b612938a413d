/*
 * Runs the whole probe: it starts the server in this process on a temporary data directory, puts
 * Prism in front of it, prepares fixtures and then works through the document's operations. For
 * each operation RequestPlan builds the requests and ProbeRun sends them one after another, so
 * fixtures are read just before use. The exit code is 0 for a clean run, 1 for findings or a run
 * that could not finish, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Text.Json;
using Kobu.ApiProbe;
using Kobu.Server.Hosting;

// Generated requests against the real server through Prism's validating proxy. Exits 1 when any
// answer is a server error or lies outside the document.
const string Usage =
    "Usage: ApiProbe --document docs/openapi/v1.json --prism tools/api/node_modules/.bin/prism [--database CONNECTION] [--seed N] [--random N] [--verbose]";
string? documentPath = null, prism = null, database = null;
int seed = 26, randomPerOperation = 25;
// --verbose prints each request before it is sent, to find one that hangs.
var verbose = args.Contains("--verbose");
// With the lone flag removed, the remaining arguments must be name and value pairs, which the loop
// relies on when it steps by two.
args = [.. args.Where(arg => arg != "--verbose")];
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--document": documentPath = args[i + 1]; break;
        case "--prism": prism = args[i + 1]; break;
        case "--database": database = args[i + 1]; break;
        case "--seed": seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--random": randomPerOperation = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}

// A name without its value leaves an odd count: "--document a --prism b --seed" has five
// arguments, the loop skips the last, and the usage is shown here.
if (documentPath is null || prism is null || args.Length % 2 != 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

// One limit covers startup, fixtures and all requests; running out raises a cancellation, which
// the catch below turns into exit code 1.
using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(5));
var ct = cancel.Token;
var clock = Stopwatch.StartNew();
var dataDir = Directory.CreateTempSubdirectory("kobu-api-probe-");
try
{
    var settings = new Dictionary<string, string?>
    {
        // Generous limits, so most requests reach their handler; a refusal would still be checked against the document.
        ["RateLimits:Accounts:PermitLimit"] = "1000000",
        ["RateLimits:Players:PermitLimit"] = "1000000",
        ["Games:MaxOpenGames"] = "1000000",
        ["Games:MinRunSeconds"] = "0",
        ["Metrics:Enabled"] = "true",
        ["Logging:LogLevel:Kobu.Server.Requests"] = "Warning",
    };
    if (database is not null)
    {
        settings["Database:ConnectionString"] = database;
    }

    // Port 0 lets the system choose, so the real address comes from BaseAddress. Disposal runs in
    // reverse order: the clients, then the proxy, then the server.
    await using var server = await ServerHost.StartAsync(new ServerOptions { DataDir = dataDir.FullName, Url = "http://127.0.0.1:0", Settings = settings }, ct);
    await using var proxy = await PrismProxy.StartAsync(prism, Path.GetFullPath(documentPath), server.BaseAddress, ct);
    using var direct = new HttpClient { BaseAddress = server.BaseAddress };
    // A call that hangs in the proxy for 60 seconds throws and ends the run instead of being
    // recorded as a finding.
    using var through = new HttpClient { BaseAddress = proxy.Address, Timeout = TimeSpan.FromSeconds(60) };

    var fixtures = new Fixtures(direct, server.OlderServiceApiKey);
    await fixtures.PrepareAsync(ct);
    using var document = JsonDocument.Parse(await File.ReadAllTextAsync(documentPath, ct));
    var plan = new RequestPlan(new Schemas(document), fixtures, seed, randomPerOperation);
    var run = new ProbeRun(through, direct, verbose);
    var operations = ApiOperation.ReadAll(document);
    // A sign-out ends the probe's sessions, so the sign-outs go last.
    foreach (var operation in operations.OrderBy(op => op.Id.EndsWith("SignOut", StringComparison.Ordinal)))
    {
        foreach (var request in await plan.ForAsync(operation, ct))
        {
            await run.SendAsync(request, operation.Statuses, ct);
        }
    }

    Console.WriteLine($"API probe: {run.Sent} requests over {operations.Count} operations through Prism against {server.Database} in {clock.Elapsed.TotalSeconds:0.0} s; answers by status:");
    run.Report(Console.Out);
    if (run.Findings.Count > 0)
    {
        Console.WriteLine($"API probe: {run.Findings.Count} findings:");
        // The listing stops at 100, but the count printed above it covers all findings.
        foreach (var finding in run.Findings.Take(100))
        {
            Console.WriteLine("  " + finding);
        }

        return 1;
    }

    Console.WriteLine("API probe: no server error and no answer outside the document.");
    return 0;
}
catch (Exception ex) when (ex is InvalidOperationException or IOException or HttpRequestException or OperationCanceledException)
{
    Console.Error.WriteLine($"API probe could not run: {ex.Message}");
    return 1;
}
finally
{
    // The server is declared inside the try block, so it has been disposed before its data
    // directory is deleted.
    dataDir.Delete(recursive: true);
}
