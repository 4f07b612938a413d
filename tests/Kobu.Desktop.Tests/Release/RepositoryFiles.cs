namespace Kobu.Desktop.Tests.Release;

/// <summary>The source tree the tests were built from: found by walking up from the test output to the solution file.</summary>
public static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Kobu.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"No Kobu.slnx above {AppContext.BaseDirectory}: these tests read the repository they were built from.");
    }
}
