namespace Kobu.Server.Tests.Support;

using Kobu.Testing.Servers;

/// <summary>The standalone server run to its end: how it exited and what it printed.</summary>
public sealed record ServerRun(int ExitCode, string Output, string Errors)
{
    public static async Task<ServerRun> RunAsync(params string[] args)
    {
        var (code, output, errors) = await ServerCommand.RunAsync(args, TestContext.Current.CancellationToken);
        return new ServerRun(code, output, errors);
    }
}
