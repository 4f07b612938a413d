/*
 * Takes the program from its arguments to an exit code. Requests that need no game are answered
 * first, in order of how little they touch: help, version, option errors, the icon, then the
 * import, which needs the data folder. After that the log sinks are attached, the server addresses
 * chosen and the embedded server started in the background. The headless run waits for that
 * server, while the window receives the unfinished task. The sinks are registered globally, so
 * each exit after that point has to remove them.
 */
namespace Kobu;

using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Diagnostics;
using Kobu.Game.Content;
using Kobu.Game.Net;
using Kobu.Server.Hosting;

/// <summary>Start-up: options, data folder and logs, the game server, then the window or the headless run.</summary>
public static class GameProgram
{
    /// <summary>
    /// Returns 0 for success, 1 when writing the icon fails and 2 when options, data folder or
    /// server cannot be used; the import, the headless run and the window supply their own codes.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out var rest);
        // These answer at once: no data folder, log or server comes into being for them.
        if (options.ShowHelp)
        {
            GameOptionTable.WriteHelp(Console.Out);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(GameOptionTable.VersionLine);
            return 0;
        }
        // Checked after help and version, so "--seed x --help" still prints the help and returns
        // 0.
        if (options.Errors.Count > 0)
        {
            foreach (var error in options.Errors)
            {
                Console.Error.WriteLine(error);
            }
            return 2;
        }
        if (options.WriteIcon is not null)
        {
            // WritePng returns null on success and otherwise the message to show.
            var problem = RaylibPixels.WritePng(GameIcon.Paint(256), options.WriteIcon);
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
            }
            return problem is null ? 0 : 1;
        }
        // Does nothing if the folder exists. It has to come before the import and the log file,
        // which both work inside it.
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {options.DataDir} cannot be used: {ex.Message}");
            return 2;
        }
        if (options.Import is not null)
        {
            return SongImportCommand.Run(options.Import, options.DataDir, Console.Out, Console.Error);
        }
        using var file = new RollingFileLogSink(options.DataDir);
        var console = new ConsoleLogSink(options.Headless ? LogLevel.Error : LogLevel.Warning);
        Debug.AddSink(file);
        Debug.AddSink(console);
        // The catalogue is loaded only for --record, and "is var count" merely names its size for
        // the range test and message. With 12 songs, 0 to 11 pass and 12 is refused.
        if (options.Record && PlayerCatalogue.Load(options.DataDir).songInfos.Count is var count && (options.Song < 0 || options.Song >= count))
        {
            Console.Error.WriteLine($"Song {options.Song} is not in the catalogue: there are {count} songs (0 to {count - 1}).");
            Debug.RemoveSink(console);
            Debug.RemoveSink(file);
            return 2;
        }
        ServerAddresses addresses;
        // Runs before the embedded server is started, so a bad --server leaves nothing to stop.
        try
        {
            addresses = ServerSetup.Choose(options);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Debug.RemoveSink(console);
            Debug.RemoveSink(file);
            return 2;
        }
        // The embedded server starts while the window opens; the splash screen awaits it.
        Task<RunningServer?> starting = ServerSetup.IsEmbedded(options)
            ? Task.Run(async () => (RunningServer?)await ServerSetup.StartEmbeddedAsync(options).ConfigureAwait(false))
            : Task.FromResult<RunningServer?>(null);
        try
        {
            if (options.Headless)
            {
                // Blocks until the server is up. GetResult rethrows the original exception, where
                // Result would wrap it in an AggregateException that the catch below does not
                // match.
                var server = starting.GetAwaiter().GetResult();
                return HeadlessPlay.Run(ServerSetup.Startup(options, addresses, server), options, Console.Out);
            }
            return DesktopLaunch.Run(options, rest, addresses, starting);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("The game server could not be started: " + ex.Message);
            return 2;
        }
        finally
        {
            // Result is read only from a finished task, so it neither blocks nor throws here; with
            // an outside server it is null and there is nothing to dispose.
            if (starting.IsCompletedSuccessfully && starting.Result is { } server)
            {
                // Off the main thread: its context no longer runs, and a request still open must not hold the exit.
                SynchronizationContext.SetSynchronizationContext(null);
                Task.Run(() => server.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(5));
            }
            Debug.RemoveSink(console);
            Debug.RemoveSink(file);
        }
    }
}
