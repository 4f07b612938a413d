using Kobu.Engine.Tests.Storage;

/// <summary>
/// Runtime startup hook (the runtime requires this name, outside any namespace). It does nothing unless
/// the settings crash test started this assembly as its writer child process.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(SettingsWriterProcess.FolderVariable);
        if (!string.IsNullOrEmpty(folder))
        {
            SettingsWriterProcess.WriteUntilKilled(folder);
        }
    }
}
