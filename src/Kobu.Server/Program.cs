using Kobu.Server.ApiDocs;
using Kobu.Server.Hosting;
using Kobu.Server.Operator;
using Microsoft.Extensions.Options;

if (args.Length > 0 && args[0] == GrantPetCommand.Name)
{
    return await GrantPetCommand.RunAsync(args[1..], Console.Out, Console.Error);
}

if (args.Length > 0 && args[0] == WriteApiDocumentCommand.Name)
{
    return await WriteApiDocumentCommand.RunAsync(args[1..], Console.Out, Console.Error);
}

ServerOptions options;
try
{
    options = ServerCommandLine.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

try
{
    await using var server = await ServerHost.StartAsync(options);
    Console.WriteLine($"Kobu server listening on {server.BaseAddress} (database {server.Database})");
    await server.WaitForShutdownAsync();
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or OptionsValidationException)
{
    // One line, whatever the cause's own text holds (PostgreSQL's errors carry their position on a line of their own).
    var cause = string.Join(' ', ex.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    Console.Error.WriteLine($"The server could not start: {cause}");
    return 1;
}

/// <summary>Declared here so the entry point stays internal: programs that host the server have their own Program.</summary>
internal partial class Program;
