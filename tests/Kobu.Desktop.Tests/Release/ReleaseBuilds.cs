namespace Kobu.Desktop.Tests.Release;

using Kobu.Testing;

/// <summary>
/// Release archives made by tools/package.sh, each version built once for all the tests that need it,
/// in one work folder so a second version reuses the first one's build. Removed with the test class.
/// </summary>
public sealed class ReleaseBuilds : IDisposable
{
    private static readonly TimeSpan PackageTime = TimeSpan.FromMinutes(8);

    private readonly TempFolder _folder = new("kobu-release-build");
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Dictionary<string, string> _archives = new(StringComparer.Ordinal);

    /// <summary>The archive of this version; with <paramref name="projectVersion"/> built as the project stands, else under --version.</summary>
    public async Task<string> ArchiveAsync(string version, bool projectVersion)
    {
        await _gate.WaitAsync();
        try
        {
            if (_archives.TryGetValue(version, out var known))
            {
                return known;
            }
            string[] args = [RepositoryFiles.Path("tools", "package.sh"), "--output", _folder.File("out"), "--work", _folder.File("work")];
            var packed = await ReleaseShell.RunAsync("bash", projectVersion ? args : [.. args, "--version", version], null, PackageTime);
            Assert.True(packed.Code == 0, $"package.sh failed ({packed.Code}):\n{packed.Output}\n{packed.Errors}");
            var archive = Path.Combine(_folder.File("out"), $"kobu-{version}-linux-x64.tar.gz");
            Assert.True(File.Exists(archive), $"package.sh made no {archive}:\n{packed.Output}");
            _archives[version] = archive;
            return archive;
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Dispose()
    {
        _gate.Dispose();
        _folder.Dispose();
    }
}
