namespace Kobu.Server.Security;

using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

/// <summary>Salted, slow password hashes (PBKDF2-SHA512 through the Identity hasher).</summary>
internal sealed class PasswordService
{
    private static readonly PlayerAccount Account = new();
    private readonly PasswordHasher<PlayerAccount> _hasher;
    private readonly Lazy<string> _decoy;

    public PasswordService(IOptions<PasswordOptions> options)
    {
        _hasher = new PasswordHasher<PlayerAccount>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = options.Value.Iterations,
        }));
        _decoy = new Lazy<string>(() => Hash(Guid.NewGuid().ToString("N")));
    }

    public string Hash(string password) => _hasher.HashPassword(Account, password);

    public PasswordCheck Verify(string hash, string password) => _hasher.VerifyHashedPassword(Account, hash, password) switch
    {
        PasswordVerificationResult.Success => PasswordCheck.Right,
        PasswordVerificationResult.SuccessRehashNeeded => PasswordCheck.RightButWeak,
        _ => PasswordCheck.Wrong,
    };

    /// <summary>Spends the same work as a real check, so an unknown name answers no faster than a wrong password.</summary>
    public void VerifyDecoy(string password) => Verify(_decoy.Value, password);
}
