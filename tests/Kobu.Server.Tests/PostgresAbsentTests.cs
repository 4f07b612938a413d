namespace Kobu.Server.Tests;

using System.Diagnostics;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>What the README's test command prints about the PostgreSQL half on a machine without PostgreSQL.</summary>
public sealed class PostgresAbsentTests
{
    [Fact]
    public async Task ARunWithoutPostgreSqlSaysOnceWhyThatHalfIsSkipped()
    {
        // Two PostgreSQL tests of this very assembly, run as the README runs them but without the database.
        var info = new ProcessStartInfo(Programs.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "test", typeof(PostgresAbsentTests).Assembly.Location, "--filter",
            "FullyQualifiedName~DurabilityTestsOnPostgres|FullyQualifiedName~MultiInstanceTests.AnAccountMadeThroughOneSignsInThroughTheOther",
        })
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment.Remove(PostgresDatabase.Variable);
        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = run.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        await run.WaitForExitAsync(TestContext.Current.CancellationToken);
        var lines = (await output).Split('\n');

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{await output}\n{await errors}");
        Assert.Contains(lines, l => l.Contains("Skipped: 2", StringComparison.Ordinal) || l.Contains("Skipped:     2", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(PostgresDatabase.SkipMessage, StringComparison.Ordinal));
    }
}
