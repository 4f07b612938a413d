namespace Kobu.Server.Accounts;

using System.Globalization;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Kobu.Server.Security;

/// <summary>
/// The sign-in rules every door into an account follows: lockouts after wrong passwords, unknown
/// names costing as much as known ones, weak hashes renewed on a right password.
/// </summary>
internal static class PasswordSignIn
{
    // One answer for an unknown name and a wrong password, so neither tells which names exist.
    public const string WrongCredentials = "Wrong user name or password.";

    /// <summary>
    /// The account when the password is right; the wait when the name is locked out for this client
    /// address; neither when refused.
    /// </summary>
    public static async Task<(PlayerCredentials? Account, TimeSpan? LockedFor)> CheckAsync(
        IGameStore store, PasswordService passwords, LockoutPolicy policy, string username, string password, string address,
        DateTimeOffset now, CancellationToken ct)
    {
        if (password.Length > AccountRules.MaxPasswordLength || !AccountRules.IsName(username))
        {
            // No account has such a name; the same work as a real check keeps that from showing.
            passwords.VerifyDecoy(password);
            return (null, null);
        }

        var lockKey = StoreSql.LockKey(username, address);
        if (await store.GetLockoutAsync(lockKey, ct) is { } until && until > now)
        {
            return (null, until - now);
        }

        var account = await store.FindCredentialsAsync(username, ct);
        var check = PasswordCheck.Wrong;
        if (account is null)
        {
            passwords.VerifyDecoy(password);
        }
        else
        {
            check = passwords.Verify(account.PasswordHash, password);
        }

        if (account is null || check == PasswordCheck.Wrong)
        {
            // Unknown names count too, so a lockout does not tell which names exist.
            await store.RecordSignInFailureAsync(lockKey, now, policy, ct);
            return (null, null);
        }

        await store.ClearSignInFailuresAsync(lockKey, ct);
        if (check == PasswordCheck.RightButWeak)
        {
            await store.UpdatePasswordHashAsync(account.Id, passwords.Hash(password), ct);
        }

        return (account, null);
    }

    /// <summary>The client's address as the limits count it (the forwarded one behind a trusted proxy).</summary>
    public static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public static string LockedMessage(TimeSpan wait) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Too many wrong passwords for this account from here. Try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} seconds.");
}
