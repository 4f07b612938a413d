namespace Kobu.Game.Content;

using System.Text;

/// <summary>
/// The test language "qps": every English text made 40 % longer and wrapped in markers, so a screen
/// shows at a glance which words skipped the tables and which boxes are too small for a longer language.
/// </summary>
public static class PseudoLanguage
{
    public const string Code = "qps";
    public const string Open = "[!! ";
    public const string Close = " !!]";

    public static TextTable From(TextTable english)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in english.Entries)
        {
            entries[key] = Stretch(text);
        }
        return new TextTable(Code, english.Culture, entries);
    }

    /// <summary>The text between the markers, padded by 40 % of its length; placeholders and line breaks stay as they are.</summary>
    public static string Stretch(string text)
    {
        var pad = (int)Math.Ceiling(text.Length * 0.4);
        var result = new StringBuilder(text.Length + pad + Open.Length + Close.Length + 1);
        result.Append(Open).Append(text);
        if (pad > 0)
        {
            result.Append(' ').Append('~', pad - 1);
        }
        return result.Append(Close).ToString();
    }

    /// <summary>Whether a drawn text came through the pseudo-language whole (a composed text breaks the markers).</summary>
    public static bool IsMarked(string text) => text.StartsWith(Open, StringComparison.Ordinal) && text.EndsWith(Close, StringComparison.Ordinal);
}
