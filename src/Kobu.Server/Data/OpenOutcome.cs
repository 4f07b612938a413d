namespace Kobu.Server.Data;

internal sealed record OpenOutcome(OpenResult Result, OpenedGame? Game);
