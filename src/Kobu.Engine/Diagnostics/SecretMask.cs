namespace Kobu.Engine.Diagnostics;

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// Hides secrets in JSON text before it reaches a log: the string values of the members "access_token",
/// "refresh_token" and "password" become "***". Works on any text, valid JSON or not, and never throws.
/// </summary>
public static class SecretMask
{
    public const string Hidden = "***";

    private static readonly string[] Names = ["access_token", "refresh_token", "password"];

    // JSON carried as a string inside JSON (an escaped body) is looked into this many levels deep.
    private const int MaxNesting = 4;

    public static string MaskJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        try
        {
            return MaskPlainNames(Mask(text, 0));
        }
        catch (Exception)
        {
            // Unreachable by design; if it ever happens the line is dropped rather than shown unmasked.
            return "[log text hidden: it could not be checked for secrets]";
        }
    }

    private static string Mask(string text, int depth)
    {
        if (!MayHoldSecret(text))
        {
            return text;
        }
        StringBuilder? result = null;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '"')
            {
                i++;
                continue;
            }
            var start = i;
            var end = StringEnd(text, start + 1);
            if (end < 0)
            {
                break;
            }
            var colon = SkipSpace(text, end + 1);
            if (colon < text.Length && text[colon] == ':' && IsSecretName(text.AsSpan(start + 1, end - start - 1)))
            {
                var value = SkipSpace(text, colon + 1);
                if (value < text.Length && text[value] == '"')
                {
                    var valueEnd = StringEnd(text, value + 1);
                    result ??= new StringBuilder(text.Length);
                    result.Append(text, copied, value + 1 - copied).Append(Hidden);
                    if (valueEnd < 0)
                    {
                        // A value cut off by the end of the text is hidden up to the end.
                        copied = text.Length;
                        break;
                    }
                    copied = valueEnd;
                    i = valueEnd + 1;
                    continue;
                }
                i = colon + 1;
                continue;
            }
            if (depth < MaxNesting && end - start > 2)
            {
                var inner = MaskInsideString(text.Substring(start + 1, end - start - 1), depth);
                if (inner is not null)
                {
                    result ??= new StringBuilder(text.Length);
                    result.Append(text, copied, start + 1 - copied).Append(inner);
                    copied = end;
                }
            }
            i = end + 1;
        }
        if (result is null)
        {
            return text;
        }
        return result.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>
    /// A pass that ignores string boundaries: in JSON an unescaped "name" followed by a colon is always a member
    /// name, so this catches members the token pass missed because quotes earlier in the text were unbalanced.
    /// </summary>
    private static string MaskPlainNames(string text)
    {
        foreach (var name in Names)
        {
            text = MaskPlainName(text, "\"" + name + "\"");
        }
        return text;
    }

    private static string MaskPlainName(string text, string quotedName)
    {
        StringBuilder? result = null;
        var copied = 0;
        var at = text.IndexOf(quotedName, StringComparison.Ordinal);
        while (at >= 0)
        {
            var colon = SkipSpace(text, at + quotedName.Length);
            var value = colon < text.Length && text[colon] == ':' ? SkipSpace(text, colon + 1) : text.Length;
            if (value < text.Length && text[value] == '"')
            {
                var valueEnd = StringEnd(text, value + 1);
                result ??= new StringBuilder(text.Length);
                result.Append(text, copied, value + 1 - copied).Append(Hidden);
                copied = valueEnd < 0 ? text.Length : valueEnd;
                if (valueEnd < 0)
                {
                    break;
                }
            }
            at = text.IndexOf(quotedName, Math.Max(at + 1, copied), StringComparison.Ordinal);
        }
        return result is null ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>The re-escaped content of a string token whose decoded text held a secret, else null.</summary>
    private static string? MaskInsideString(string raw, int depth)
    {
        if (!raw.Contains('\\', StringComparison.Ordinal) || !MayHoldSecret(raw))
        {
            return null;
        }
        var decoded = Unescape(raw);
        if (decoded is null)
        {
            return null;
        }
        var masked = Mask(decoded, depth + 1);
        return ReferenceEquals(masked, decoded) ? null : JsonEncodedText.Encode(masked, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
    }

    // Escaped names (\u0070assword) are decoded before comparing, so they need the full scan too.
    private static bool MayHoldSecret(string text)
    {
        if (text.Contains("\\u", StringComparison.Ordinal))
        {
            return true;
        }
        foreach (var name in Names)
        {
            if (text.Contains(name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsSecretName(ReadOnlySpan<char> raw)
    {
        var name = raw.Contains('\\') ? Unescape(raw.ToString()) : null;
        var candidate = name is null ? raw : name.AsSpan();
        foreach (var secret in Names)
        {
            if (candidate.SequenceEqual(secret))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Index of the quote closing a string whose content starts at <paramref name="from"/>, or -1.</summary>
    private static int StringEnd(string text, int from)
    {
        for (var k = from; k < text.Length; k++)
        {
            if (text[k] == '\\')
            {
                k++;
            }
            else if (text[k] == '"')
            {
                return k;
            }
        }
        return -1;
    }

    private static int SkipSpace(string text, int from)
    {
        while (from < text.Length && text[from] is ' ' or '\t' or '\r' or '\n')
        {
            from++;
        }
        return from;
    }

    /// <summary>The text of a JSON string's content, or null when its escapes are not valid JSON.</summary>
    private static string? Unescape(string raw)
    {
        var builder = new StringBuilder(raw.Length);
        for (var k = 0; k < raw.Length; k++)
        {
            var c = raw[k];
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }
            if (++k >= raw.Length)
            {
                return null;
            }
            switch (raw[k])
            {
                case '"': builder.Append('"'); break;
                case '\\': builder.Append('\\'); break;
                case '/': builder.Append('/'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                case 'u' when k + 4 < raw.Length && ushort.TryParse(raw.AsSpan(k + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var code):
                    builder.Append((char)code);
                    k += 4;
                    break;
                default: return null;
            }
        }
        return builder.ToString();
    }
}
