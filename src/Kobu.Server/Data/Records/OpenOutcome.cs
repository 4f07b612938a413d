/*
 * Pairs the result with the game, null unless it was opened.
 */
namespace Kobu.Server.Data.Records;

internal sealed record OpenOutcome(OpenResult Result, OpenedGame? Game);
