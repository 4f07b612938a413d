namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;

/// <summary>
/// The game started as its own process (<c>dotnet Kobu.dll --data-dir TEMP ...</c> from the
/// test output folder) on a given display, with its output collected line by line so a test can
/// await a line instead of sleeping. Disposing kills it if it still runs and removes its data folder.
/// </summary>
public sealed class GameProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new();
    private readonly List<string> _stderr = new();
    private readonly Lock _gate = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Done)> _waiters = new();

    private GameProcess(Process process, string dataDir)
    {
        _process = process;
        DataDir = dataDir;
        _process.OutputDataReceived += (_, e) => OnLine(e.Data, _stdout, true);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data, _stderr, false);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private bool _keepDataDir;

    public string DataDir { get; }

    public int Pid => _process.Id;

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_gate)
            {
                return _stdout.ToArray();
            }
        }
    }

    public string ErrorText
    {
        get
        {
            lock (_gate)
            {
                return string.Join('\n', _stderr);
            }
        }
    }

    /// <summary>Starts the game; a null display starts it with neither DISPLAY nor WAYLAND_DISPLAY set.</summary>
    public static GameProcess Start(string? display, params string[] args) => Start(display, (IReadOnlyDictionary<string, string?>?)null, args);

    /// <summary>Starts the game with some environment variables replaced (a null value removes one).</summary>
    public static GameProcess Start(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start(display, environment, null, args);

    /// <summary>Starts the game on a data folder that <paramref name="prepare"/> fills first (settings a launch finds).</summary>
    public static GameProcess Prepared(string? display, Action<string> prepare, params string[] args) => Start(display, null, prepare, args);

    /// <summary>Starts the game again on the data folder of an earlier launch, which has exited.</summary>
    public static GameProcess Restart(string? display, string dataDir, params string[] args) => Start(display, null, null, args, dataDir);

    private static GameProcess Start(string? display, IReadOnlyDictionary<string, string?>? environment, Action<string>? prepare, string[] args, string? existingDataDir = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Kobu.dll");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException("Kobu.dll is not in the test output folder; the test project must reference the game's executable.", game);
        }
        var dataDir = existingDataDir ?? Tools.NewTempFolder("kobu-desktop-test");
        prepare?.Invoke(dataDir);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        info.ArgumentList.Add(game);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        return new GameProcess(process, dataDir);
    }

    /// <summary>The first output line (past or future) that matches; fails after the timeout or if the game exits first.</summary>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, TimeSpan timeout)
    {
        TaskCompletionSource<string> done;
        lock (_gate)
        {
            foreach (var line in _stdout)
            {
                if (match(line))
                {
                    return line;
                }
            }
            done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((match, done));
        }
        var exited = _process.WaitForExitAsync();
        var first = await Task.WhenAny(done.Task, exited, Task.Delay(timeout));
        if (first == done.Task)
        {
            return await done.Task;
        }
        throw new TimeoutException(first == exited
            ? $"The game exited with {_process.ExitCode} before printing the awaited line.\nstdout:\n{string.Join('\n', Output)}\nstderr:\n{ErrorText}"
            : $"The game printed no awaited line within {timeout.TotalSeconds:0} s.\nstdout:\n{string.Join('\n', Output)}\nstderr:\n{ErrorText}");
    }

    /// <summary>The exit code; the game is killed and the test fails if it runs past the timeout.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\nstdout:\n{string.Join('\n', Output)}\nstderr:\n{ErrorText}");
        }
        // The asynchronous readers may still hold the last lines; waiting without a timeout drains them.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Writes a command line to the game's standard input (for <c>--control</c>).</summary>
    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Leaves the data folder in place when this launch ends, for a later <see cref="Restart"/>.</summary>
    public void KeepDataDir() => _keepDataDir = true;

    public async ValueTask DisposeAsync()
    {
        Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (_keepDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private void OnLine(string? line, List<string> into, bool matchable)
    {
        if (line is null)
        {
            return;
        }
        List<TaskCompletionSource<string>>? matched = null;
        lock (_gate)
        {
            into.Add(line);
            if (matchable)
            {
                for (var i = _waiters.Count - 1; i >= 0; i--)
                {
                    if (_waiters[i].Match(line))
                    {
                        (matched ??= new()).Add(_waiters[i].Done);
                        _waiters.RemoveAt(i);
                    }
                }
            }
        }
        if (matched is not null)
        {
            foreach (var done in matched)
            {
                done.TrySetResult(line);
            }
        }
    }
}
