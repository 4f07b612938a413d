namespace Kobu.Game.Content;

using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// One language's texts: a flat map from a text's key to its words, with named placeholders ("{score}")
/// that <see cref="Format"/> fills in that language's number format.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> _entries;

    public TextTable(string code, CultureInfo culture, IReadOnlyDictionary<string, string> entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        ArgumentNullException.ThrowIfNull(entries);
        Code = code;
        Culture = culture;
        _entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    /// <summary>The language's code as `--lang` takes it ("en", "ja", "qps").</summary>
    public string Code { get; }

    /// <summary>Numbers and times are written as this culture writes them.</summary>
    public CultureInfo Culture { get; }

    public IReadOnlyDictionary<string, string> Entries => _entries;

    public bool TryGet(string key, out string text) => _entries.TryGetValue(key, out text!);

    /// <summary>The member of a table that holds how it writes numbers rather than a text.</summary>
    public const string NumberMember = "@number";

    /// <summary>
    /// Reads a table from its JSON: one object of key to text, and "@number" with the language's digit-group
    /// and decimal marks ({"group": ".", "decimal": ","}); anything else is refused with the reason.
    /// </summary>
    public static TextTable Parse(string code, string json)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The '{code}' text table is not a JSON object.");
        }
        var culture = CultureInfo.InvariantCulture;
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Name == NumberMember)
            {
                culture = NumberCulture(code, member.Value);
                continue;
            }
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"The '{code}' text '{member.Name}' is not a string.");
            }
            entries[member.Name] = member.Value.GetString()!;
        }
        return new TextTable(code, culture, entries);
    }

    /// <summary>
    /// A culture that writes numbers with the given marks. The game runs without the system's locale data
    /// (nothing to install beside it), so each table says how its language writes a number.
    /// </summary>
    public static CultureInfo NumberCulture(string group, string decimalMark)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = group;
        culture.NumberFormat.NumberDecimalSeparator = decimalMark;
        culture.NumberFormat.PercentGroupSeparator = group;
        culture.NumberFormat.PercentDecimalSeparator = decimalMark;
        return CultureInfo.ReadOnly(culture);
    }

    private static CultureInfo NumberCulture(string code, JsonElement marks)
    {
        string Mark(string name) =>
            marks.ValueKind == JsonValueKind.Object && marks.TryGetProperty(name, out var m) && m.ValueKind == JsonValueKind.String
                ? m.GetString()!
                : throw new FormatException($"The '{code}' table's {NumberMember} needs a \"{name}\" mark.");
        return NumberCulture(Mark("group"), Mark("decimal"));
    }

    /// <summary>
    /// Fills a text's placeholders: "{name}" by the value of that name, "{name:N0}" with a format; a value
    /// that can be formatted is written in this language's culture. "{{" and "}}" stand for braces.
    /// </summary>
    public string Format(string template, ReadOnlySpan<(string Name, object? Value)> values)
    {
        var result = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var c = template[i];
            if (c == '{' && i + 1 < template.Length && template[i + 1] == '{')
            {
                result.Append('{');
                i += 2;
                continue;
            }
            if (c == '}' && i + 1 < template.Length && template[i + 1] == '}')
            {
                result.Append('}');
                i += 2;
                continue;
            }
            var close = c == '{' ? template.IndexOf('}', i + 1) : -1;
            if (close < 0)
            {
                result.Append(c);
                i++;
                continue;
            }
            var inside = template.AsSpan(i + 1, close - i - 1);
            var colon = inside.IndexOf(':');
            var name = colon < 0 ? inside : inside[..colon];
            var format = colon < 0 ? null : inside[(colon + 1)..].ToString();
            result.Append(ValueText(name, format, values) ?? template.Substring(i, close - i + 1));
            i = close + 1;
        }
        return result.ToString();
    }

    private string? ValueText(ReadOnlySpan<char> name, string? format, ReadOnlySpan<(string Name, object? Value)> values)
    {
        foreach (var (n, value) in values)
        {
            if (name.SequenceEqual(n))
            {
                return value switch
                {
                    null => "",
                    IFormattable f => f.ToString(format, Culture),
                    _ => value.ToString() ?? "",
                };
            }
        }
        return null;
    }

    /// <summary>The names of a text's placeholders, in order of appearance ("{score:N0}" gives "score").</summary>
    public static IReadOnlyList<string> Placeholders(string template)
    {
        var names = new List<string>();
        for (var i = 0; i < template.Length; i++)
        {
            if (template[i] != '{')
            {
                continue;
            }
            if (i + 1 < template.Length && template[i + 1] == '{')
            {
                i++;
                continue;
            }
            var close = template.IndexOf('}', i + 1);
            if (close < 0)
            {
                break;
            }
            var inside = template.AsSpan(i + 1, close - i - 1);
            var colon = inside.IndexOf(':');
            names.Add((colon < 0 ? inside : inside[..colon]).ToString());
            i = close;
        }
        return names;
    }
}
