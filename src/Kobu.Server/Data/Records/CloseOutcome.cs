/*
 * Pairs a close's result with its game, null when refused.
 */
namespace Kobu.Server.Data.Records;

internal sealed record CloseOutcome(CloseResult Result, ClosedGame? Game)
{
    public static CloseOutcome Refused(CloseResult result) => new(result, null);
}
