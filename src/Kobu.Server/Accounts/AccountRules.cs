namespace Kobu.Server.Accounts;

using System.Text.RegularExpressions;

/// <summary>What a new account's name and password must be; the answer is the sentence the player reads.</summary>
internal static partial class AccountRules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    public static string? ProblemWith(Credentials body)
    {
        if (!IsName(body.Username))
        {
            return "A user name has 3 to 24 characters, each a letter, a digit or an underscore.";
        }

        if (body.Password is null || body.Password.Length < MinPasswordLength)
        {
            return $"A password has at least {MinPasswordLength} characters.";
        }

        return body.Password.Length > MaxPasswordLength
            ? $"A password has at most {MaxPasswordLength} characters."
            : null;
    }

    /// <summary>True for a name an account can have; anything else (a trailing newline, a control or formatting character) names no one.</summary>
    public static bool IsName(string? username) => username is not null && NamePattern().IsMatch(username);

    // \z, not $: "$" also matches before a final newline, which let "abc\n" live beside "abc".
    [GeneratedRegex(@"^[A-Za-z0-9_]{3,24}\z", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
