namespace Kobu.Server.Security;

using Microsoft.AspNetCore.Identity;

/// <summary>Salted, slow password hashes (PBKDF2 through the Identity hasher).</summary>
internal sealed class PasswordService
{
    private static readonly PlayerAccount Account = new();
    private readonly PasswordHasher<PlayerAccount> _hasher = new();
    private readonly Lazy<string> _decoy;

    public PasswordService()
    {
        _decoy = new Lazy<string>(() => Hash(Guid.NewGuid().ToString("N")));
    }

    public string Hash(string password) => _hasher.HashPassword(Account, password);

    public bool Verify(string hash, string password) =>
        _hasher.VerifyHashedPassword(Account, hash, password) is not PasswordVerificationResult.Failed;

    /// <summary>Spends the same work as a real check, so an unknown name answers no faster than a wrong password.</summary>
    public void VerifyDecoy(string password) => Verify(_decoy.Value, password);
}
