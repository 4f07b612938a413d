namespace Kobu;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game;

/// <summary>Plays one song without a window on a virtual clock, as fast as the machine allows.</summary>
public static class HeadlessPlay
{
    public static int Run(GameStartup startup, GameOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = startup.DataDir });
        GameBoot.Install(host.World, startup);
        var session = Begin(host.World, startup, options, output);
        if (!host.RunUntil(() => session.Done, maxVirtualSeconds: 24 * 3600, maxRealSeconds: 900))
        {
            output.WriteLine("result: error the session did not finish in time");
            return 1;
        }
        return session.ExitCode;
    }

    /// <summary>Starts a self-playing session on a world whose game is installed from the same record.</summary>
    public static AutoSession Begin(World world, GameStartup startup, GameOptions options, TextWriter output)
    {
        var holder = new SceneObject(nameof(AutoSession));
        world.DontDestroyOnLoad(holder);
        return holder.AddComponent<AutoSession>(s =>
        {
            s.song = options.Song;
            s.serverUrl = startup.Servers.SelectedUrl;
            s.output = output;
            s.syncReportPath = options.SyncReport;
            s.runs = options.Runs;
            s.replay = options.Replay;
            s.practice = options.Practice;
        });
    }
}
