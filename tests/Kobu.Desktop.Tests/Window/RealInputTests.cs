namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

[Collection(WindowCollection.Name)]
public sealed class RealInputTests(DisplayFixture display)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Clicks_typing_and_keys_sent_to_the_window_reach_the_game_and_commands_take_screenshots()
    {
        var screen = display.RequireDisplay();
        if (!XdoTool.IsInstalled)
        {
            Assert.Skip("xdotool is not installed: real-input tests skipped");
        }
        await using var game = GameProcess.Start(screen, "--echo-input", "--control");
        await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        var xdo = new XdoTool(screen);
        var window = await xdo.FindWindowAsync(game.Pid, "Kobu", Wait);

        await xdo.ClickAsync(window, 120, 300);
        await game.WaitForLineAsync(l => l == "input: press 120 300", Wait);

        await xdo.FocusAsync(window);
        await xdo.TypeAsync("Ok");
        await game.WaitForLineAsync(l => l == "input: char 79", Wait);
        await game.WaitForLineAsync(l => l == "input: char 107", Wait);
        await xdo.KeyAsync("Return", "Escape", "Left");
        await game.WaitForLineAsync(l => l == "input: key Enter", Wait);
        await game.WaitForLineAsync(l => l == "input: key Escape", Wait);
        await game.WaitForLineAsync(l => l == "input: key Left", Wait);

        var shot = Path.Combine(game.DataDir, "shots", "now.png");
        game.Send("screenshot " + shot);
        await game.WaitForLineAsync(l => l == "screenshot-written " + shot, Wait);
        Assert.Equal((540, 960), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));

        game.Send("quit");
        Assert.Equal(0, await game.WaitForExitAsync(Wait));
        // Escape is the game's key (pause, close a popup), not the window's close button.
        Assert.Contains(game.Output, l => l == "input: key Left");
    }
}
