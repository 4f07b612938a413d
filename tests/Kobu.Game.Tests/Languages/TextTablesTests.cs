/*
 * Holds the language tables and the source code to one set of keys. Each translation is compared
 * with English for keys, placeholders and blank texts, and the game's source is searched for
 * literal lookups whose key English lacks.
 */
namespace Kobu.Game.Tests.Languages;

using System.Text.RegularExpressions;
using Kobu.Game.Content;
using Kobu.Game.Tests.Architecture;
using Xunit;

/// <summary>The language tables against English, and the code's keys against the tables.</summary>
public sealed partial class TextTablesTests
{
    /// <summary>
    /// The cases come from Texts.Languages, so a newly listed language is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Translations() => [.. Texts.Languages.Where(code => code != Texts.English)];

    [Theory]
    [MemberData(nameof(Translations))]
    public void EveryTableHasTheEnglishKeysAndPlaceholders(string code)
    {
        var english = Texts.Table(Texts.English).Entries;
        var table = Texts.Table(code).Entries;

        // Keys are compared in both directions. This first check also protects the lookup
        // table[e.Key] below, which would throw on a missing key.
        Assert.Empty(english.Keys.Except(table.Keys).Order(StringComparer.Ordinal));
        Assert.Empty(table.Keys.Except(english.Keys).Order(StringComparer.Ordinal));
        // Placeholders are sorted before comparing because a translation may place them in another
        // order; their names and number must still agree.
        var wrong = english
            .Where(e => !TextTable.Placeholders(e.Value).Order(StringComparer.Ordinal)
                .SequenceEqual(TextTable.Placeholders(table[e.Key]).Order(StringComparer.Ordinal), StringComparer.Ordinal))
            .Select(e => $"{e.Key}: '{table[e.Key]}' against '{e.Value}'");
        Assert.Empty(wrong);
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }

    [Fact]
    public void EveryKeyTheCodeLooksUpIsInTheEnglishTable()
    {
        var english = Texts.Table(Texts.English).Entries;
        var used = SourceTree.Files("Kobu.Game").Concat(SourceTree.Files("Kobu"))
            .SelectMany(f => LookedUpKey().Matches(f.Text).Select(m => (f.Relative, Key: m.Groups[1].Value)))
            .ToList();

        // Without this, a search that matched nothing would pass the next check.
        Assert.NotEmpty(used);
        Assert.Empty(used.Where(u => !english.ContainsKey(u.Key)).Select(u => $"{u.Relative}: {u.Key}"));
    }

    /// <summary>
    /// Matches a literal key followed by a comma or closing bracket. A key built at run time, such
    /// as "a." + name, is not seen.
    /// </summary>
    [GeneratedRegex("""Texts\.(?:Get|Format)\("([^"]+)"\s*[,)]""")]
    private static partial Regex LookedUpKey();
}
