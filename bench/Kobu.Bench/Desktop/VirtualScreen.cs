namespace Kobu.Bench.Desktop;

using System.Diagnostics;

/// <summary>An Xvfb screen of a given size for the benchmark's own use, on the first free display number from :90; stopped on dispose.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen? Start(int width, int height)
    {
        for (var number = 90; number < 140; number++)
        {
            // A lock file or socket means another server has that number.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(arg);
            }
            Process? server;
            try
            {
                server = Process.Start(info);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            if (server is null)
            {
                return null;
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Ready once its socket is there; gone at once when the number was taken after all.
            for (var i = 0; i < 100 && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualScreen(server, $":{number}");
                }
                Thread.Sleep(50);
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
