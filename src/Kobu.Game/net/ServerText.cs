namespace Kobu.Game.Net;

using System.Text.RegularExpressions;
using Kobu.Game.Content;

/// <summary>
/// The server words its refusals in English. Those a player meets at sign-in and account creation are
/// entries of the tables ("server.…", the server's words as the English text, its numbers and names
/// as placeholders), so they read in the player's language; any other message shows as the server sent it.
/// </summary>
public static class ServerText
{
    private const string Prefix = "server.";

    public static string Translate(string message)
    {
        var english = Texts.Table(Texts.English);
        foreach (var (key, template) in english.Entries)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal) || Match(template, message) is not { } values)
            {
                continue;
            }
            return Texts.Current.Format(Texts.Get(key), values);
        }
        return message;
    }

    /// <summary>The placeholders' values when the message is the English template filled in, else null.</summary>
    private static (string Name, object? Value)[]? Match(string template, string message)
    {
        var names = TextTable.Placeholders(template);
        var pattern = "^" + Regex.Escape(template) + "$";
        foreach (var name in names)
        {
            pattern = pattern.Replace(Regex.Escape("{" + name + "}"), "(.+?)", StringComparison.Ordinal);
        }
        Match match;
        try
        {
            match = Regex.Match(message, pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        }
        catch (RegexMatchTimeoutException)
        {
            // A message too odd to match in time is shown as the server sent it.
            return null;
        }
        if (!match.Success)
        {
            return null;
        }
        return [.. names.Select((name, i) => (name, (object?)match.Groups[i + 1].Value))];
    }
}
