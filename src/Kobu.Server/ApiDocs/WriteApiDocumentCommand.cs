namespace Kobu.Server.ApiDocs;

using Kobu.Server.Hosting;
using Kobu.Server.Telemetry;

/// <summary>
/// The command "write-openapi [FILE]": starts the server on a free loopback port with a scratch
/// database, fetches the document it serves and writes it to FILE, by default the repository's
/// docs/openapi/v1.json (found above the working folder). This is how that copy is made again after
/// a route or a body changes.
/// </summary>
internal static class WriteApiDocumentCommand
{
    public const string Name = "write-openapi";
    public const string Usage = "Usage: Kobu.Server write-openapi [FILE]";

    /// <summary>Where the checked-in copy lives, from the repository's root.</summary>
    public const string CheckedInPath = "docs/openapi/v1.json";

    /// <summary>The command a developer runs from the repository's root.</summary>
    public const string FromRepositoryRoot = "dotnet run --project src/Kobu.Server -- " + Name;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        if (args.Count > 1 || (args.Count == 1 && args[0].StartsWith("--", StringComparison.Ordinal)))
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }

        // "dotnet run" starts a web project in its own folder, so the default is found by walking up.
        var target = args.Count == 1 ? Path.GetFullPath(args[0]) : CheckedInCopy(Directory.GetCurrentDirectory());
        if (target is null)
        {
            await error.WriteLineAsync($"No Kobu.slnx above {Directory.GetCurrentDirectory()}: name the file to write. {Usage}");
            return 2;
        }

        var scratch = Directory.CreateTempSubdirectory("kobu-openapi-");
        try
        {
            string document;
            await using (var server = await ServerHost.StartAsync(
                new ServerOptions
                {
                    DataDir = scratch.FullName,
                    Url = "http://127.0.0.1:0",
                    Settings = new Dictionary<string, string?> { [$"Logging:LogLevel:{RequestLog.Category}"] = "Warning" },
                }, ct))
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                document = await client.GetStringAsync(ApiDocument.Path.TrimStart('/'), ct);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await File.WriteAllTextAsync(target, document.TrimEnd() + "\n", ct);
            await output.WriteLineAsync($"wrote {target}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or InvalidOperationException)
        {
            await error.WriteLineAsync($"The document could not be written: {ex.Message}");
            return 1;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The checked-in copy's path in the repository that holds <paramref name="folder"/>, or null outside one.</summary>
    public static string? CheckedInCopy(string folder)
    {
        for (var current = new DirectoryInfo(folder); current is not null; current = current.Parent)
        {
            if (File.Exists(Path.Combine(current.FullName, "Kobu.slnx")))
            {
                return Path.Combine(current.FullName, CheckedInPath);
            }
        }

        return null;
    }
}
