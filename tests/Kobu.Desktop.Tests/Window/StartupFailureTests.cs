/*
 * Starts the game with no display, or with one that does not exist, and expects exit code 3 and a
 * single line of error text. Neither case needs a real display, so the class takes no display
 * fixture.
 */
namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

public sealed class StartupFailureTests
{
    public static TheoryData<string, string> Displays => new()
    {
        { "none", "Kobu needs a graphical display: no DISPLAY is set." },
        { "absent", "Kobu could not open a window on display" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task WithoutAUsableDisplayTheGameSaysSoInOneLineAndExits3(string kind, string message)
    {
        // A null display stands for none at all, and the other row gets a name such as ":4242".
        await using var game = GameProcess.Start(kind == "none" ? null : ":" + UnusedDisplayNumber());

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(3, code);
        var lines = game.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith(message, lines[0], StringComparison.Ordinal);
        // .NET stack trace frames begin this way, so an unhandled exception would show up here.
        Assert.DoesNotContain("   at ", game.ErrorText, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Output, l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal));
    }

    private static int UnusedDisplayNumber()
    {
        // Counts up until neither the socket nor the lock file of a display exists: if X4242 has
        // either, the answer is 4243.
        for (var n = 4242; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return n;
            }
        }
    }
}
