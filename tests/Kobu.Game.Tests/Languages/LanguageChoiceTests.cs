/*
 * Checks how the launch language is settled, with no game session. LanguageChoice.Pick gets three
 * candidates and must return one code, LanguageChoice.FromSystem must turn locale variables or a
 * UI culture into a table code or null, and GameOptions.Parse must accept or refuse --lang. The
 * theory rows are the cases.
 */
namespace Kobu.Game.Tests.Languages;

using Kobu.Game.Content;
using Xunit;

/// <summary>Which language a launch speaks: the command line, then Settings, then the system, then English.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// An empty choice counts as no choice, so "es" from the system wins in the third row. With
    /// neither "xx" nor "fr" among the table codes, the result is "en".
    /// </summary>
    [Theory]
    [InlineData("ja", "de", "es", "ja")]
    [InlineData(null, "de", "es", "de")]
    [InlineData(null, "", "es", "es")]
    [InlineData(null, "", null, "en")]
    [InlineData(null, "xx", "fr", "en")]
    [InlineData("qps", "de", null, "qps")]
    public void TheCommandLineBeatsSettingsBeatsTheSystem(string? commandLine, string? chosen, string? system, string expected) =>
        Assert.Equal(expected, LanguageChoice.Pick(commandLine, chosen, system));

    /// <summary>
    /// The first variable that is set decides even when it names no table language: LC_ALL "C"
    /// gives null although LANG is German. Region, encoding and modifier are dropped, so
    /// "es_ES@euro" gives "es".
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "en", "de")]
    [InlineData("ja_JP.UTF-8", null, "de_DE.UTF-8", "en", "ja")]
    [InlineData(null, "es_ES@euro", "en_GB.UTF-8", "en", "es")]
    [InlineData("C", null, "de_DE.UTF-8", "de", null)]
    [InlineData(null, null, "fr_FR.UTF-8", "de", null)]
    [InlineData(null, null, null, "ja-JP", "ja")]
    [InlineData(null, null, "", "fr-FR", null)]
    public void TheSystemLanguageIsTheFirstLocaleVariableSetThenTheUiCulture(
        string? lcAll, string? lcMessages, string? lang, string uiCulture, string? expected)
    {
        // A null stored here reads back as null, the same as a variable that is not set.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        Assert.Equal(expected, LanguageChoice.FromSystem(name => variables.GetValueOrDefault(name), uiCulture));
    }

    /// <summary>
    /// The code is matched by case, so "EN" is refused, and a refused code leaves Language null
    /// beside the error.
    /// </summary>
    [Theory]
    [InlineData("ja", "ja", false)]
    [InlineData("qps", "qps", false)]
    [InlineData("xx", null, true)]
    [InlineData("EN", null, true)]
    public void LangTakesATableCodeAndRefusesAnyOther(string code, string? language, bool refused)
    {
        var options = Kobu.GameOptions.Parse(["--lang", code], out _);

        Assert.Equal(language, options.Language);
        Assert.Equal(refused, options.Errors.Any(e => e.StartsWith("--lang needs one of en, de, es, ja or qps", StringComparison.Ordinal)));
    }
}
