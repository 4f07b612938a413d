/*
 * Starts the game as a separate process in an environment that lacks something, and judges it from
 * outside by exit code, error text and files written. The first test takes away the sound card or
 * fontconfig and expects one warning and a normal run. The second preloads a small library,
 * compiled on the spot, and expects one line and exit code 3. Each test changes only the
 * environment handed to its own game process, and keeps its files in a scratch folder.
 */
namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

using Kobu.Testing;

[Collection(WindowCollection.Name)]
public sealed class BadInputTests(DisplayFixture display)
{
    /// <summary>
    /// The first value picks the branch that removes the service, and the second is how the warning
    /// must begin. The sound card row stops at the open bracket, so whatever follows it is not
    /// checked.
    /// </summary>
    public static TheoryData<string, string> MissingServices => new()
    {
        { "sound card", "[warn] No audio device (" },
        { "fontconfig", "[warn] No TrueType font (fontconfig (fc-match) is not installed): the UI uses the built-in font." },
    };

    [Theory]
    [MemberData(nameof(MissingServices))]
    public async Task AMissingServiceCostsOneWarningAndTheGameStillRuns(string missing, string warning)
    {
        var screen = display.RequireDisplay();
        if (missing != "sound card" && !NullAudioDevice.AlsaPresent)
        {
            // The count below allows a single line of error text, so a second warning about audio
            // would fail the fontconfig row for the wrong reason.
            Assert.Skip($"no ALSA library (libasound2), so the game would also warn of its audio: the missing {missing} test is skipped");
        }
        using var scratch = new TempFolder("kobu-missing");
        var environment = new Dictionary<string, string?>();
        if (missing == "sound card")
        {
            // In place of the harness's null device, an ALSA default that names a card no machine has.
            var config = Path.Combine(scratch.Path, "no-card-alsa.conf");
            File.WriteAllText(config, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
            environment["ALSA_CONFIG_PATH"] = config;
        }
        else
        {
            // Only dotnet itself on the path: no fc-match to ask.
            var dotnet = Tools.FindOnPath("dotnet") ?? throw new InvalidOperationException("dotnet is not on PATH.");
            // The link's target is made absolute because a relative one would be resolved from the
            // scratch folder, not from the current directory.
            File.CreateSymbolicLink(Path.Combine(scratch.Path, "dotnet"), Path.GetFullPath(dotnet));
            environment["PATH"] = scratch.Path;
        }
        var shot = Path.Combine(scratch.Path, "shot.png");
        // Declared after the scratch folder, so it is disposed first and the folder outlives the
        // process that uses it.
        await using var game = GameProcess.Start(screen, environment, "--screenshot", shot, "--after", "0.3");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var lines = game.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line is the whole allowance: a second warning or a stack trace fails here even when
        // the first line is right.
        Assert.True(lines.Length == 1, "expected one warning, got:\n" + game.ErrorText);
        Assert.StartsWith(warning, lines[0], StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public async Task ADisplayThatAnswersTheCheckButRefusesTheWindowCostsOneLineAndExit3NotACrash()
    {
        var screen = display.RequireDisplay();
        var gcc = Tools.FindOnPath("gcc") ?? Tools.FindOnPath("cc");
        if (gcc is null)
        {
            Assert.Skip("no C compiler for the connection-refusing shim: the refused-window test is skipped");
        }
        using var scratch = new TempFolder("kobu-refused");
        var shim = Path.Combine(scratch.Path, "refuse.so");
        var source = Path.Combine(AppContext.BaseDirectory, "native", "second-x-connection-refused.c");
        var (built, _, said) = await Tools.RunAsync(gcc, ["-shared", "-fPIC", "-o", shim, source, "-ldl"], TimeSpan.FromSeconds(60));
        Assert.True(built == 0, "the shim did not compile:\n" + said);

        // The dynamic loader loads this library ahead of the others, so its functions are found
        // before those of the same name in the X libraries.
        var environment = new Dictionary<string, string?> { ["LD_PRELOAD"] = shim };
        await using var game = GameProcess.Start(screen, environment, "--screenshot", Path.Combine(scratch.Path, "never.png"));
        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(60));

        // Before, the window library went on without a display and the process died of a segmentation fault (139).
        Assert.True(code == 3, $"exit {code}\n{game.ErrorText}");
        var line = Assert.Single(game.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Kobu could not open a window on display {screen}: ", line, StringComparison.Ordinal);
        Assert.Contains("Failed to open display", line, StringComparison.Ordinal);
        // The first-frame line is printed by runs that do show a window, so its absence shows that
        // the game stopped before drawing.
        Assert.DoesNotContain(game.Output, l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal));
    }
}
