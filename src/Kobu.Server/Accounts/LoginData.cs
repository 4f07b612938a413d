/*
 * Answers a successful sign-in with both tokens and the account's details.
 */
namespace Kobu.Server.Accounts;

internal sealed record LoginData(string TokenType, string AccessToken, string RefreshToken, UserData User);
