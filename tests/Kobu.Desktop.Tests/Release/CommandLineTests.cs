/*
 * Checks the game's command line from outside: a test starts the process, waits for it to exit,
 * then compares its exit code, output and error text with expected values. Those values come from
 * GameInfo and GameOptions, and from README.md and Kobu.csproj, read from the repository at test
 * time, so a change to an option or the version must be made on both sides. ReadmeOptions and
 * HelpRow cut the README table and the help text down to comparable pieces. The tests share no
 * mutable state and can run in any order.
 */
namespace Kobu.Desktop.Tests.Release;

using System.Text.RegularExpressions;
using Kobu.Desktop.Tests.Harness;
using Kobu.Testing;

/// <summary>--version and --help of the built game, run as its own process without a display.</summary>
public sealed partial class CommandLineTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task VersionPrintsTheNameAndTheProjectsVersionAndTouchesNothing()
    {
        // Declared before the game, so it is disposed after it: the process is dealt with first,
        // then the folder.
        using var folder = new TempFolder("kobu-version");
        var unused = folder.File("data");
        await using var game = GameProcess.Start(null, "--data-dir", unused, "--version");
        var code = await game.WaitForExitAsync(Wait);

        // Assert.True instead of Equal lets a failure show the game's error text beside the exit
        // code.
        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        // Answering --version makes no data folder, log or server.
        Assert.False(Directory.Exists(unused), "--version created the data folder");
        Assert.Equal(["Kobu Run " + GameInfo.Version], game.Output);
        Assert.Matches(ReleaseVersion(), GameInfo.Version);
        // The pattern check above has already ruled out an empty version, so a project file
        // without a Version element, which yields "", fails here.
        Assert.Equal(ProjectVersion(), GameInfo.Version);
        Assert.Empty(game.ErrorText);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    // --help wins over anything else on the line, even an option left without its value.
    [InlineData("--autoplay --help --song")]
    public async Task HelpListsExactlyTheOptionsOfTheReadme(string commandLine)
    {
        // Splitting on spaces makes the third case three arguments, with --song last and so
        // without its value.
        await using var game = GameProcess.Start(null, commandLine.Split(' '));
        var code = await game.WaitForExitAsync(Wait);

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var lines = game.Output;
        Assert.Equal(["Kobu Run " + GameInfo.Version, "Usage: kobu [options]", ""], lines.Take(3));
        var rows = lines.Skip(3).ToList();
        // Exactly two spaces before the dashes mark an option row; deeper-indented continuation
        // lines are left out. A row "  --song N  text" gives "--song".
        var listed = rows.Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')[0]).ToList();
        // Distinct keeps first-seen order, so the two sequences differ only when an option is
        // listed twice.
        Assert.Equal(listed.Distinct(), listed);
        Assert.Equal(ReadmeOptions().Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
        // Every option says what it does: after its usage on the same line, or on the indented line below.
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].StartsWith("  --", StringComparison.Ordinal))
            {
                // Once the row is trimmed, a double space can only lie inside it, as the gap
                // between usage and meaning.
                var sameLine = rows[i].Trim().Contains("  ", StringComparison.Ordinal);
                var nextLine = i + 1 < rows.Count && rows[i + 1].StartsWith("          ", StringComparison.Ordinal) && rows[i + 1].Trim().Length > 0;
                Assert.True(sameLine || nextLine, $"no meaning for: {rows[i]}");
            }
        }
    }

    [Fact]
    public async Task HelpAndTheReadmeCountSongsAndSizeTheWindowAlike()
    {
        await using var game = GameProcess.Start(null, "--help");
        Assert.Equal(0, await game.WaitForExitAsync(Wait));
        // Joining trimmed lines with one space lets a phrase that wraps across lines still be
        // found.
        var help = string.Join(' ', game.Output.Select(l => l.Trim()));
        var readme = string.Join(' ', File.ReadAllLines(RepositoryFiles.Path("README.md")).Select(l => l.Trim()));

        // Songs are the menu's rows counted from 0, for --song and for what --import prints.
        Assert.Contains("the menu's rows counted from 0", HelpRow(game.Output, "--song"), StringComparison.Ordinal);
        Assert.Contains("prints `imported: song N \"<title>\"` (N is the number `--song` takes for it: the menu's rows counted from 0", readme, StringComparison.Ordinal);
        Assert.DoesNotContain("place in the menu", readme, StringComparison.Ordinal);
        // The window opens at the size it was last left at, whichever text says so.
        Assert.Contains("window size (default: the size the window was last left at, at first 540 x 960", readme, StringComparison.Ordinal);
        Assert.Contains("the width the window was last left at, at first 540)", HelpRow(game.Output, "--width"), StringComparison.Ordinal);
        Assert.Contains("the height the window was last left at, at first 960)", HelpRow(game.Output, "--height"), StringComparison.Ordinal);
        Assert.DoesNotContain("(default 540)", help, StringComparison.Ordinal);
    }

    /// <summary>An option's usage and meaning as --help prints them (the meaning may sit on the next line).</summary>
    private static string HelpRow(IReadOnlyList<string> help, string option)
    {
        // The added space stops an option from matching a longer one that begins with the same
        // letters.
        var at = help.ToList().FindIndex(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.True(at >= 0, $"--help lists no {option}");
        return at + 1 < help.Count && help[at + 1].StartsWith("          ", StringComparison.Ordinal)
            ? help[at].Trim() + " " + help[at + 1].Trim()
            : help[at].Trim();
    }

    [Fact]
    public async Task AHeadlessRunWithoutTheBotIsRefusedWithOneLineAndExitTwo()
    {
        using var folder = new TempFolder("kobu-headless-refused");
        await using var game = GameProcess.Start(null, "--data-dir", folder.File("data"), "--headless", "--song", "1");
        var code = await game.WaitForExitAsync(Wait);

        Assert.Equal(2, code);
        Assert.Empty(game.Output);
        Assert.Equal(GameOptions.HeadlessNeedsAPlayer, game.ErrorText.Trim());
    }

    [Fact]
    public async Task AnUnknownOptionIsRefusedWithAPointerToTheHelp()
    {
        await using var game = GameProcess.Start(null, "--fulscreen");
        var code = await game.WaitForExitAsync(Wait);

        Assert.Equal(2, code);
        Assert.Contains("Unknown option: --fulscreen", game.ErrorText, StringComparison.Ordinal);
        Assert.Contains("kobu --help", game.ErrorText, StringComparison.Ordinal);
    }

    /// <summary>The options the README's "Options" table names (every --word in its first column).</summary>
    private static IEnumerable<string> ReadmeOptions()
    {
        var readme = File.ReadAllLines(RepositoryFiles.Path("README.md"));
        // Skip(1) drops the heading itself, which also starts with "## " and would end TakeWhile
        // at once.
        var table = readme.SkipWhile(l => l != "## Options").Skip(1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal));
        // A row opens with a bar, so element 0 of the split is empty and element 1 is the first
        // column: "| `--width N` | ..." yields "--width".
        var options = table.SelectMany(row => OptionName().Matches(row.Split('|')[1]).Select(m => m.Value)).Distinct().ToList();
        // Fails here if the heading or the row format changes, instead of as a confusing mismatch
        // with the help.
        Assert.NotEmpty(options);
        return options;
    }

    private static string ProjectVersion()
    {
        var project = File.ReadAllText(RepositoryFiles.Path("src", "Kobu", "Kobu.csproj"));
        // Takes the first match; without one, the group's value is an empty string, not an
        // exception.
        return ProjectVersionElement().Match(project).Groups[1].Value;
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$")]
    private static partial Regex ReleaseVersion();

    /// <summary>
    /// The match ends at the first character that is not a lowercase letter or a dash, so a value's
    /// name after a space is left out.
    /// </summary>
    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex OptionName();

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex ProjectVersionElement();
}
