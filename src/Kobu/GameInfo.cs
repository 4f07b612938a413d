namespace Kobu;

using System.Reflection;

/// <summary>The game's name and version; the version is the executable project's, its one place to bump.</summary>
public static class GameInfo
{
    public const string Name = "Kobu Run";

    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var text = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        // A build stamp after '+' names the commit, not the release.
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
