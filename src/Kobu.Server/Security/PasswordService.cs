using Microsoft.AspNetCore.Identity;

namespace Kobu.Server.Security;

/// <summary>Salted, slow password hashes (PBKDF2 through the Identity hasher).</summary>
internal sealed class PasswordService
{
    private static readonly PlayerAccount Account = new();
    private readonly PasswordHasher<PlayerAccount> hasher = new();
    private readonly Lazy<string> decoy;

    public PasswordService()
    {
        decoy = new Lazy<string>(() => Hash(Guid.NewGuid().ToString("N")));
    }

    public string Hash(string password) => hasher.HashPassword(Account, password);

    public bool Verify(string hash, string password) =>
        hasher.VerifyHashedPassword(Account, hash, password) is not PasswordVerificationResult.Failed;

    /// <summary>Spends the same work as a real check, so an unknown name answers no faster than a wrong password.</summary>
    public void VerifyDecoy(string password) => Verify(decoy.Value, password);
}
