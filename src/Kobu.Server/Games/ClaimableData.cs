/*
 * Carries the player's claimable total as the claimable endpoint's answer.
 */
namespace Kobu.Server.Games;

internal sealed record ClaimableData(long Total);
