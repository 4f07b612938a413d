/*
 * Checks where server data goes by default: under XDG_DATA_HOME when it is set, otherwise, on
 * Linux, under .local/share in the user's home.
 */
namespace Kobu.Server.Tests;

using Kobu.Server.Hosting;

/// <summary>These tests change the process's environment, so nothing runs beside them.</summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class DataFolderTests
{
    [Fact]
    public void TheDefaultDataFolderFollowsXdgDataHome()
    {
        // Saved first, because the variable belongs to the whole process.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal(Path.Combine("/srv/data", "kobu", "server"), ServerOptions.DefaultDataDir());

            // Setting null removes the variable, which brings out the fallback.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            if (OperatingSystem.IsLinux())
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".local", "share", "kobu", "server"), ServerOptions.DefaultDataDir());
            }
        }
        finally
        {
            // Runs even when an assertion fails, so later tests see the old value.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
