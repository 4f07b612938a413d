namespace Kobu.Game.Content;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;

/// <summary>
/// Every player-facing text, looked up by key in the language in use. The tables are the game's
/// embedded `content/lang/CODE.json`, each read once; a key a table lacks falls back to English.
/// </summary>
public static class Texts
{
    public const string English = "en";

    /// <summary>The languages a player can choose, in the order Settings offers them.</summary>
    public static IReadOnlyList<string> Languages { get; } = ["en", "de", "es", "ja"];

    private static readonly Dictionary<string, TextTable> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static TextTable? _current;

    public static TextTable Current => _current ??= Table(English);

    public static string Language => Current.Code;

    /// <summary>Whether a code names a table: a player's language or the pseudo-language.</summary>
    public static bool IsKnown(string? code) => code is not null && (Languages.Contains(code) || code == PseudoLanguage.Code);

    /// <summary>Switches every later lookup to a language (an unknown code keeps the one in use).</summary>
    public static void Use(string code)
    {
        if (!IsKnown(code) || code == _current?.Code)
        {
            return;
        }
        _current = Table(code);
        PrepareGlyphs();
    }

    /// <summary>Has the window's fonts ready for every letter of the language in use (Japanese needs its own glyphs).</summary>
    public static void PrepareGlyphs() => Platform.Window.PrepareGlyphs(Characters());

    /// <summary>Every character the language in use writes, each once.</summary>
    public static string Characters()
    {
        var seen = new SortedSet<System.Text.Rune>();
        foreach (var text in Current.Entries.Values)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                seen.Add(rune);
            }
        }
        return string.Concat(seen.Select(r => r.ToString()));
    }

    /// <summary>The text of a key in the language in use.</summary>
    public static string Get(string key)
    {
        if (Current.TryGet(key, out var text) || Table(English).TryGet(key, out text))
        {
            return text;
        }
        // A key no table has is the code's mistake: show the key rather than nothing, and say so once per key.
        if (ReportedMissing.Add(key))
        {
            Debug.LogError($"No text has the key '{key}'.");
        }
        return key;
    }

    /// <summary>The text of a key made from data ("shop.skin.3"), or <paramref name="fallback"/> when no table has one.</summary>
    public static string Find(string key, string fallback) =>
        Current.TryGet(key, out var text) || Table(English).TryGet(key, out text) ? text : fallback;

    /// <summary>A key's text with its placeholders filled ("{score}" by ("score", 1200)), numbers as the language writes them.</summary>
    public static string Format(string key, params ReadOnlySpan<(string Name, object? Value)> values) => Current.Format(Get(key), values);

    /// <summary>The table of a language, read from the game's resources the first time it is asked for.</summary>
    public static TextTable Table(string code)
    {
        lock (Gate)
        {
            if (!Loaded.TryGetValue(code, out var table))
            {
                table = code == PseudoLanguage.Code ? PseudoLanguage.From(Table(English)) : Read(code);
                Loaded[code] = table;
            }
            return table;
        }
    }

    /// <summary>Back to English, as a fresh process starts (tests run launch after launch in one process).</summary>
    public static void Reset()
    {
        _current = null;
        ReportedMissing.Clear();
    }

    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    private static TextTable Read(string code)
    {
        var name = ResourceName(code);
        using var stream = typeof(Texts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The game is missing its '{code}' text table ({name}).");
        using var reader = new StreamReader(stream);
        return TextTable.Parse(code, reader.ReadToEnd());
    }

    public static string ResourceName(string code) => $"Kobu.Game.lang.{code}.json";
}
