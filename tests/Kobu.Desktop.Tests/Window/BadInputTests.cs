namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

[Collection(WindowCollection.Name)]
public sealed class BadInputTests(DisplayFixture display)
{
    public static TheoryData<string, string> MissingServices => new()
    {
        { "sound card", "[warn] No audio device (" },
        { "fontconfig", "[warn] No TrueType font (fontconfig (fc-match) is not installed): the UI uses the built-in font." },
    };

    [Theory]
    [MemberData(nameof(MissingServices))]
    public async Task A_missing_service_costs_one_warning_and_the_game_still_runs(string missing, string warning)
    {
        var screen = display.RequireDisplay();
        var scratch = Tools.NewTempFolder("kobu-missing");
        try
        {
            var environment = new Dictionary<string, string?>();
            if (missing == "sound card")
            {
                // An ALSA default that names a card no machine has.
                File.WriteAllText(Path.Combine(scratch, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
                environment["HOME"] = scratch;
            }
            else
            {
                // Only dotnet itself on the path: no fc-match to ask.
                var dotnet = Tools.FindOnPath("dotnet") ?? throw new InvalidOperationException("dotnet is not on PATH.");
                File.CreateSymbolicLink(Path.Combine(scratch, "dotnet"), Path.GetFullPath(dotnet));
                environment["PATH"] = scratch;
            }
            var shot = Path.Combine(scratch, "shot.png");
            await using var game = GameProcess.Start(screen, environment, "--screenshot", shot, "--after", "0.3");

            var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(60));

            Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
            var lines = game.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, "expected one warning, got:\n" + game.ErrorText);
            Assert.StartsWith(warning, lines[0], StringComparison.Ordinal);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
