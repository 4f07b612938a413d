namespace Kobu.Game.Hosting;

/// <summary>The windowed game.</summary>
public static class DesktopLaunch
{
    public static int Run(GameOptions options, IReadOnlyList<string> windowArgs)
    {
        Console.Error.WriteLine("The window is not available in this build; run with --headless --autoplay --song N.");
        return 3;
    }
}
