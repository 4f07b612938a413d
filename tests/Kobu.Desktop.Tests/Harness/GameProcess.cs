namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;

using Kobu.Testing;

/// <summary>
/// The game started as its own process (<c>dotnet Kobu.dll --data-dir TEMP ...</c> from the
/// test output folder) on a given display, with its output collected line by line so a test can
/// await a line instead of sleeping. Each game gets an environment of its own in a fresh temp
/// folder: its data folder, an empty home (so nothing of the user's settings, caches or keyring
/// is read or written) and the null audio device. Disposing kills it if it still runs and removes
/// that folder.
/// </summary>
public sealed class GameProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new();
    private readonly List<string> _stderr = new();
    private readonly Lock _gate = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Done)> _waiters = new();

    private readonly TempFolder _scratch;
    private readonly string? _display;
    private bool _ownsScratch = true;

    private GameProcess(Process process, TempFolder scratch, string dataDir, string? display)
    {
        _process = process;
        _scratch = scratch;
        _display = display;
        DataDir = dataDir;
        _process.OutputDataReceived += (_, e) => OnLine(e.Data, _stdout, true);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data, _stderr, false);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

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
    public static GameProcess Start(string? display, params string[] args) => Start(display, null, args);

    /// <summary>Starts the game with some of its environment replaced (a null value removes a variable).</summary>
    public static GameProcess Start(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start(display, environment, null, args, null);

    /// <summary>Starts the game on a data folder that <paramref name="prepare"/> fills first (settings a launch finds).</summary>
    public static GameProcess Prepared(string? display, Action<string> prepare, params string[] args) => Start(display, null, prepare, args, null);

    /// <summary>
    /// Starts the game again on this launch's data folder and home once it has exited, as a player
    /// relaunching it; the new launch owns the folder from then on.
    /// </summary>
    public GameProcess StartAgain(params string[] args)
    {
        if (!_process.HasExited)
        {
            throw new InvalidOperationException("The first launch still runs.");
        }
        _ownsScratch = false;
        return Start(_display, null, null, args, _scratch);
    }

    private static GameProcess Start(string? display, IReadOnlyDictionary<string, string?>? environment, Action<string>? prepare, string[] args, TempFolder? reused)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Kobu.dll");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException("Kobu.dll is not in the test output folder; the test project must reference the game's executable.", game);
        }
        var scratch = reused ?? new TempFolder("kobu-desktop-test");
        var dataDir = Directory.CreateDirectory(scratch.File("data")).FullName;
        var home = Directory.CreateDirectory(scratch.File("home")).FullName;
        prepare?.Invoke(dataDir);
        return Launch("dotnet", [game, "--data-dir", dataDir, .. args], home, dataDir, scratch, display, environment);
    }

    /// <summary>
    /// Starts an installed release by its launcher, as a player would: no --data-dir, so the game keeps
    /// its data in the given home's XDG data folder, which is what <see cref="DataDir"/> then names.
    /// </summary>
    public static GameProcess StartInstalled(string launcher, string home, string? display, params string[] args) =>
        Launch(launcher, args, home, Path.Combine(home, ".local", "share", "kobu"), new TempFolder("kobu-installed-test"), display, null);

    private static GameProcess Launch(string program, IEnumerable<string> args, string home, string dataDir, TempFolder scratch, string? display, IReadOnlyDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = scratch.Path,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["HOME"] = home;
        // Defaults under the empty home; the session bus and runtime folder would reach the user's keyring and sound server.
        foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS" })
        {
            info.Environment.Remove(name);
        }
        // The game speaks the system's language: English under test whatever the machine's locale, unless a test sets one.
        info.Environment.Remove("LC_ALL");
        info.Environment.Remove("LC_MESSAGES");
        info.Environment["LANG"] = "C.UTF-8";
        foreach (var (name, value) in NullAudioDevice.Environment(scratch.Path))
        {
            info.Environment[name] = value;
        }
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
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        return new GameProcess(process, scratch, dataDir, display);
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

    public async ValueTask DisposeAsync()
    {
        Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (_ownsScratch)
        {
            _scratch.Dispose();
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
