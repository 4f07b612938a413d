using Kobu.Game.Tests.Record;

/// <summary>
/// Runtime startup hook (the runtime requires this name, outside any namespace). It does nothing unless the
/// chart crash test started this assembly as its writer child process.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(ChartWriterProcess.FolderVariable);
        if (!string.IsNullOrEmpty(folder))
        {
            ChartWriterProcess.SaveUntilKilled(folder);
        }
    }
}
