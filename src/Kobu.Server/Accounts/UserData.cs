/*
 * Describes the signed-in account inside LoginData, its id as text.
 */
namespace Kobu.Server.Accounts;

internal sealed record UserData(string PlayerId, string WalletId, string Username, string Status);
