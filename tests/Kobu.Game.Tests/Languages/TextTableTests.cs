/*
 * Tests the text tables at the level of single strings: filling placeholders, number formats,
 * parsing, fallback and the derived pseudo-language. Most cases work on a TextTable directly,
 * while the fallback test switches the static Texts and has to put it back.
 */
namespace Kobu.Game.Tests.Languages;

using System.Globalization;
using Kobu.Game.Content;
using Xunit;

/// <summary>Placeholders filled in each language's number format, and the pseudo-language built from English.</summary>
public sealed class TextTableTests
{
    /// <summary>
    /// A format after the colon uses the language's separators, so 12345 with N0 is 12,345 in
    /// English and 12.345 in German. Without a format no grouping is added. Doubled braces give a
    /// literal one, and an unknown name or a lone brace is left as written.
    /// </summary>
    [Theory]
    [InlineData("en", "Score {score:N0}", "Score 12,345")]
    [InlineData("de", "Punkte {score:N0}", "Punkte 12.345")]
    [InlineData("ja", "{score:N0} 点", "12,345 点")]
    [InlineData("en", "{score} and {score}", "12345 and 12345")]
    [InlineData("en", "{{score}} stays", "{score} stays")]
    [InlineData("en", "{missing} is left as it is", "{missing} is left as it is")]
    [InlineData("en", "an open { brace", "an open { brace")]
    public void FormatFillsNamedPlaceholdersInTheCulture(string code, string template, string expected)
    {
        var table = Texts.Table(code);

        Assert.Equal(expected, table.Format(template, [("score", 12345)]));
    }

    [Fact]
    public void DecimalsUseTheLanguageDecimalMark()
    {
        var german = Texts.Table("de");

        Assert.Equal("1,5 s", german.Format("{t:0.0} s", [("t", 1.5)]));
    }

    [Theory]
    [InlineData("SIGN IN")]
    [InlineData("Score {score:N0}\nBest {best}")]
    [InlineData("✕")]
    public void PseudoTextsAreMarkedFortyPercentLongerAndKeepTheirPlaceholders(string english)
    {
        // A table with a single key is enough, since the pseudo-language is derived from whatever
        // table it is given.
        var pseudo = PseudoLanguage.From(new TextTable("en", CultureInfo.InvariantCulture, new Dictionary<string, string> { ["k"] = english }));
        pseudo.TryGet("k", out var text);

        Assert.True(PseudoLanguage.IsMarked(text), text);
        // The markers are cut off first, so they do not count towards the added length.
        var inside = text[PseudoLanguage.Open.Length..^PseudoLanguage.Close.Length];
        Assert.StartsWith(english, inside, StringComparison.Ordinal);
        // "SIGN IN" has 7 characters and 7 × 1.4 is 9.8, so at least 10 are needed; the single "✕"
        // needs at least 2.
        Assert.True(inside.Length >= english.Length * 1.4, $"'{inside}' is not 40 % longer than '{english}'");
        Assert.Equal(TextTable.Placeholders(english), TextTable.Placeholders(text));
    }

    [Fact]
    public void ATableThatIsNotAnObjectOfStringsIsRefusedWithTheKey()
    {
        Assert.Throws<FormatException>(() => TextTable.Parse("de", "[]"));
        var error = Assert.Throws<FormatException>(() => TextTable.Parse("de", """{"menu.play": 3}"""));
        Assert.Contains("menu.play", error.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => TextTable.Parse("de", """{"@number": {"group": "."}}"""));
    }

    [Fact]
    public void AKeyMissingFromATranslationFallsBackToEnglishAndAnUnknownKeyShowsItself()
    {
        // Texts is static, so the language is reset on both sides of the test to keep German from
        // reaching other tests.
        Texts.Reset();
        try
        {
            Texts.Use("de");
            Assert.Equal("Anmelden", Texts.Get("login.heading"));
            Assert.Equal("no.such.text", Texts.Get("no.such.text"));
        }
        finally
        {
            Texts.Reset();
        }
    }
}
