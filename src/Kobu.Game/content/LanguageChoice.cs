namespace Kobu.Game.Content;

using System.Globalization;

/// <summary>Which language a launch speaks: the command line's, else the one chosen in Settings, else the system's, else English.</summary>
public static class LanguageChoice
{
    public static string Pick(string? commandLine, string? chosen, string? system)
    {
        foreach (var code in (ReadOnlySpan<string?>)[commandLine, chosen, system])
        {
            if (Texts.IsKnown(code))
            {
                return code!;
            }
        }
        return Texts.English;
    }

    /// <summary>
    /// The system's language as a table code: the locale variables in POSIX order (LC_ALL, LC_MESSAGES,
    /// LANG; "de_DE.UTF-8" is "de"), then the process's UI culture. Null when none names a table.
    /// </summary>
    public static string? FromSystem(Func<string, string?> environment, string uiCulture)
    {
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }
            // The first variable set decides, as for every other program: "C" means no language asked for.
            var code = value.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
            return Texts.Languages.Contains(code) ? code : null;
        }
        var ui = uiCulture.Split('-')[0].ToLowerInvariant();
        return Texts.Languages.Contains(ui) ? ui : null;
    }

    public static string? FromSystem() => FromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);
}
