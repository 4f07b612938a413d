namespace Kobu.Desktop.Tests.Harness;

using System.Diagnostics;

/// <summary>
/// The display window tests run on: a virtual one of their own that this fixture starts with Xvfb
/// (which picks a free display number and says which through -displayfd) and stops at the end.
/// The desktop the tests may be started from is never used, so a test's windows and clicks stay
/// off it and every machine runs them alike. Without Xvfb, window tests skip with a message saying so.
/// </summary>
public sealed class DisplayFixture : IAsyncLifetime
{
    private const string NoXvfb = "Xvfb is not installed: window tests skipped (they run on a virtual display of their own)";

    private Process? _xvfb;

    /// <summary>The X display to give the game (":N"), or null when window tests skip.</summary>
    public string? Display { get; private set; }

    public string? SkipReason { get; private set; }

    /// <summary>Skips the calling test when there is no display to open windows on.</summary>
    public string RequireDisplay()
    {
        if (Display is null)
        {
            Assert.Skip(SkipReason ?? NoXvfb);
        }
        return Display;
    }

    public async ValueTask InitializeAsync()
    {
        var xvfb = Tools.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = NoXvfb;
            return;
        }
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -r: no key auto-repeat. xdotool holds each key between its press and release, and a machine
        // busy enough to stall it past the repeat delay would type a letter twice.
        foreach (var arg in new[] { "-displayfd", "1", "-r", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }
        _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += static (_, _) => { };
        _xvfb.BeginErrorReadLine();
        // Xvfb writes its display number once it accepts connections.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var line = await _xvfb.StandardOutput.ReadLineAsync(timeout.Token);
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
        {
            SkipReason = $"Xvfb started but named no display (it printed \"{line}\"): window tests skipped";
            StopXvfb();
            return;
        }
        Display = ":" + number;
    }

    public ValueTask DisposeAsync()
    {
        StopXvfb();
        return ValueTask.CompletedTask;
    }

    private void StopXvfb()
    {
        if (_xvfb is null)
        {
            return;
        }
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
