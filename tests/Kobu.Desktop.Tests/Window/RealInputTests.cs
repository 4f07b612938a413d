namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.EndToEnd;
using Kobu.Desktop.Tests.Harness;

[Collection(WindowCollection.Name)]
public sealed class RealInputTests(DisplayFixture display)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task ClicksTypingAndKeysSentToTheWindowReachTheGameAndCommandsTakeScreenshots()
    {
        var (game, xdo, window) = await StartEchoingGameAsync();
        await using var _ = game;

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

    [Fact]
    public async Task ClicksQuickerThanAFrameReachTheGameOneByOneWhereTheyHappened()
    {
        var (game, xdo, window) = await StartEchoingGameAsync();
        await using var _ = game;

        // A double click sent in one go: all four events come between two frames.
        await xdo.QuickClicksAsync(window, 200, 410, 2);
        await xdo.ClickAsync(window, 330, 150);
        await game.WaitForLineAsync(l => l == "input: release 330 150", Wait);

        string[] seen = [.. game.Output.Where(l => l.StartsWith("input: press ", StringComparison.Ordinal) || l.StartsWith("input: release ", StringComparison.Ordinal))];
        Assert.Equal(
            ["input: press 200 410", "input: release 200 410", "input: press 200 410", "input: release 200 410", "input: press 330 150", "input: release 330 150"],
            seen);
        game.Send("quit");
        Assert.Equal(0, await game.WaitForExitAsync(Wait));
    }

    [Fact]
    public async Task AfterAResizeTheSceneIsDrawnAtTheNewSize()
    {
        var screen = WindowSession.RequireInput(display);
        await using var game = GameProcess.Start(screen, "--control");
        await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        var xdo = new XdoTool(screen);
        var window = await xdo.FindWindowAsync(game.Pid, "Kobu Run", Wait);

        await xdo.ResizeAsync(window, 800, 500);
        // The resize takes a frame or two to reach the loop, and the login screen follows the splash only once
        // the embedded server is up (slow on a loaded machine), so the screenshots are polled until both hold.
        var canvas = ReferenceLayout.CanvasOf(800, 500);
        var signInButton = SessionLayout.SignInOn(canvas).Part(0.05f, 0.35f, 0.12f, 0.65f);
        var shots = new WindowShots(game, Path.Combine(AppContext.BaseDirectory, "screenshots", "resize"));
        var image = await shots.WaitUntilAsync(
            "the login screen at 800x500",
            i => i.Width == 800 && i.Stats(signInButton).IsNear("#FF7A3D", 30),
            TimeSpan.FromSeconds(60),
            explain: i => $"{i.Width}x{i.Height}, SIGN IN region {i.Stats(signInButton)}");

        Assert.Equal((800, 500), (image.Width, image.Height));
        // The login screen laid out for the wide window: the card keeps to the bottom middle, the sky fills the sides.
        var card = image.Stats(SessionLayout.LoginCardOn(canvas));
        var sky = RegionStats.Of(image, 0, 0, 200, 60);
        Assert.False(card.IsFlat, $"the sign-in card is missing after the resize: {card}");
        Assert.True(sky.MeanB > sky.MeanR + 80, $"no sky beside the card: {sky}");
    }

    // The game with its input echoed and its control channel open, its first frame shown, and its window found.
    private async Task<(GameProcess Game, XdoTool Xdo, string Window)> StartEchoingGameAsync()
    {
        var screen = WindowSession.RequireInput(display);
        var game = GameProcess.Start(screen, "--echo-input", "--control");
        try
        {
            await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            var xdo = new XdoTool(screen);
            return (game, xdo, await xdo.FindWindowAsync(game.Pid, "Kobu Run", Wait));
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }
}
