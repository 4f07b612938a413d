/*
 * Runs one secret-tool process per credential operation and turns its exit code and error text
 * into a result or a CredentialBackendException. TryGet, Set and Delete build an argument list,
 * with Attributes naming the entry, and hand it to Run, which writes the input, drains both output
 * streams and enforces the time limit. Each operation judges the exit code itself, because lookup
 * and clear accept exit 1 with no error text while store does not. FindOnPath and
 * SessionBusAvailable are static, so they can be asked before an instance is made.
 */
namespace Kobu.Engine.Storage;

using System.Diagnostics;
using System.Text;

/// <summary>
/// Credentials in the desktop's secret service, through the secret-tool command. Secrets travel on
/// standard input and output only, never on a command line; no shell is involved.
/// </summary>
internal sealed class SecretToolBackend : ICredentialBackend
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// No byte order mark, so no extra bytes can precede the secret on standard input.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _tool;
    private readonly string _scope;

    /// <param name="tool">The secret-tool executable.</param>
    /// <param name="scope">Keeps the secrets of different data folders apart.</param>
    public SecretToolBackend(string tool, string scope)
    {
        _tool = tool;
        _scope = scope;
    }

    /// <summary>secret-tool on the PATH, or null.</summary>
    public static string? FindOnPath()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path) || OperatingSystem.IsWindows())
        {
            return null;
        }
        // Folders are tried in PATH order and the first match wins.
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "secret-tool");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Whether a D-Bus session bus is there for secret-tool to reach.</summary>
    public static bool SessionBusAvailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // With no address set, a file named bus in the runtime folder counts as the session bus:
        // /run/user/1000 leads to /run/user/1000/bus.
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    public bool TryGet(string key, out string value)
    {
        var (exit, output, error) = Run(["lookup", .. Attributes(key)], input: null);
        value = "";
        if (exit == 0)
        {
            // Passed on exactly as printed; trimming here would damage a secret that begins or
            // ends with whitespace.
            value = output;
            return true;
        }
        // A lookup that finds nothing exits with 1 and says nothing; anything else is a failure.
        if (exit == 1 && error.Length == 0)
        {
            return false;
        }
        throw Failure("lookup", exit, error);
    }

    public void Set(string key, string value)
    {
        // The label is one argument even though it holds a space: key "token" gives "--label=Kobu
        // token".
        var (exit, _, error) = Run(["store", "--label=Kobu " + key, .. Attributes(key)], value);
        if (exit != 0)
        {
            throw Failure("store", exit, error);
        }
    }

    public void Delete(string key)
    {
        var (exit, _, error) = Run(["clear", .. Attributes(key)], input: null);
        // Clearing an entry that does not exist counts as success, so deleting twice is harmless.
        if (exit != 0 && !(exit == 1 && error.Length == 0))
        {
            throw Failure("clear", exit, error);
        }
    }

    /// <summary>
    /// Store, lookup and clear must name an entry by the same pairs; changing one here makes
    /// secrets stored earlier unfindable.
    /// </summary>
    private string[] Attributes(string key) => ["application", "kobu", "scope", _scope, "key", key];

    /// <summary>
    /// Error text comes back trimmed, so the callers' test for an empty error also accepts bare
    /// line breaks.
    /// </summary>
    private (int Exit, string Output, string Error) Run(IReadOnlyList<string> arguments, string? input)
    {
        var start = new ProcessStartInfo(_tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = Utf8,
            StandardOutputEncoding = Utf8,
            StandardErrorEncoding = Utf8,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start) ?? throw new CredentialBackendException("secret-tool did not start.");
            // Both reads start before the input is written and the exit awaited; otherwise a full
            // output pipe could block the tool while this side waits for it.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            try
            {
                if (input is not null)
                {
                    process.StandardInput.Write(input);
                }
                // Closing marks the end of the input, and happens without input too, so the tool
                // cannot wait for more.
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // It exited before reading its input; its exit code and message tell why.
            }
            if (!process.WaitForExit(Timeout))
            {
                // Disposing the Process object would not end the running tool, so it is killed
                // explicitly.
                process.Kill(entireProcessTree: true);
                throw new CredentialBackendException($"secret-tool did not answer within {Timeout.TotalSeconds:0} s.");
            }
            process.WaitForExit();
            return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult().Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // A missing or non-executable tool surfaces as Win32Exception; converting it leaves
            // callers one exception type to handle.
            throw new CredentialBackendException($"secret-tool could not be run: {e.Message}");
        }
    }

    private static CredentialBackendException Failure(string action, int exit, string error) =>
        new($"secret-tool {action} failed with exit code {exit}{(error.Length > 0 ? ": " + error : "")}");
}
