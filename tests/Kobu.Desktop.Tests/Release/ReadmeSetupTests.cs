/*
 * Holds the README's setup steps against what the repository really uses. The SDK's major version
 * is read from Directory.Build.props and the window's packages from the CI script's packages=(...)
 * list, and both must appear in the README. The check runs one way, so the README may name
 * packages that CI does not install.
 */
namespace Kobu.Desktop.Tests.Release;

using System.Text.RegularExpressions;

/// <summary>What the README tells a fresh machine to have before its two commands work.</summary>
public sealed partial class ReadmeSetupTests
{
    [Fact]
    public void TheReadmeNamesTheSdkTheProjectsBuildWithAndEveryWindowLibraryTheCiMachineInstalls()
    {
        var readme = File.ReadAllText(RepositoryFiles.Path("README.md"));
        var props = File.ReadAllText(RepositoryFiles.Path("Directory.Build.props"));
        var ci = File.ReadAllText(RepositoryFiles.Path(".ci", "run"));

        var framework = TargetFramework().Match(props);
        Assert.True(framework.Success, "Directory.Build.props names no target framework");
        Assert.Contains($"need the .NET {framework.Groups[1].Value} SDK", readme, StringComparison.Ordinal);

        var install = AptInstall().Match(readme);
        Assert.True(install.Success, "the README gives no apt-get line for the window's libraries");
        var named = install.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var ciPackages = CiPackages().Match(ci).Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // What the window loads: the GL, X11 and sound libraries, and fontconfig with a font for its text.
        var windowPackages = ciPackages.Where(p => p.StartsWith("libgl", StringComparison.Ordinal) || p.StartsWith("libx", StringComparison.Ordinal)
            || p == "libasound2" || p == "fontconfig" || p == "fonts-dejavu-core").ToList();
        // Assert.All passes on an empty list, so without this a CI script whose package list no
        // longer matches would go unnoticed.
        Assert.NotEmpty(windowPackages);
        Assert.All(windowPackages, p => Assert.Contains(p, named));
    }

    /// <summary>
    /// Captures the major version alone: net8.0 yields 8, and the README must then say "need the
    /// .NET 8 SDK".
    /// </summary>
    [GeneratedRegex(@"<TargetFramework>net(\d+)\.\d+</TargetFramework>")]
    private static partial Regex TargetFramework();

    /// <summary>
    /// The character class has no line break, so the captured package list ends with its line.
    /// </summary>
    [GeneratedRegex(@"sudo apt-get install ([a-z0-9 .-]+)")]
    private static partial Regex AptInstall();

    [GeneratedRegex(@"packages=\(([^)]*)\)")]
    private static partial Regex CiPackages();
}
