/*
 * Answers a successful account creation; the player id travels as text.
 */
namespace Kobu.Server.Accounts;

internal sealed record CreatedAccountData(string Username, string PlayerId);
