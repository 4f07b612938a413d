namespace Kobu.Game.Hosting;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;

/// <summary>Plays one song without a window on a virtual clock, as fast as the machine allows.</summary>
public static class HeadlessPlay
{
    public static int Run(GameOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = options.DataDir });
        GameBoot.Install(host.World);
        var session = Begin(host.World, options, output);
        if (!host.RunUntil(() => session.Done, maxVirtualSeconds: 24 * 3600, maxRealSeconds: 900))
        {
            output.WriteLine("result: error the session did not finish in time");
            return 1;
        }
        return session.ExitCode;
    }

    /// <summary>Starts a self-playing session on a world whose game is installed.</summary>
    public static AutoSession Begin(World world, GameOptions options, TextWriter output)
    {
        var holder = new SceneObject(nameof(AutoSession));
        world.DontDestroyOnLoad(holder);
        return holder.AddComponent<AutoSession>(s =>
        {
            s.song = options.Song;
            s.autoplay = options.AutoPlay;
            s.output = output;
            s.syncReportPath = options.SyncReport;
        });
    }
}
