namespace Kobu.Server.Accounts;

using System.Text.RegularExpressions;

/// <summary>What a new account's name and password must be; the answer is the sentence the player reads.</summary>
internal static partial class AccountRules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    public static string? ProblemWith(Credentials body)
    {
        if (body.Username is null || !NamePattern().IsMatch(body.Username))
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

    [GeneratedRegex("^[A-Za-z0-9_]{3,24}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
