namespace Kobu.Server.Security;

/// <summary>Configuration section "Passwords".</summary>
internal sealed class PasswordOptions
{
    public const string Section = "Passwords";

    /// <summary>PBKDF2-SHA512 rounds for new hashes; an older hash with fewer is replaced at the next good sign-in.</summary>
    public int Iterations { get; set; } = 210_000;
}
