namespace Kobu.Desktop.Tests.Harness;

using System.Text.Json;
using Kobu.Engine.Storage;

/// <summary>
/// The settings file of a game that is running, only read: a store opened on its folder would
/// tidy away the temp file the game is writing at that moment and make its write fail.
/// </summary>
public static class SettingsFile
{
    public static int GetInt(string dataDir, string key, int defaultValue) =>
        Read(dataDir, key) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var n) ? n : defaultValue;

    public static string GetString(string dataDir, string key, string defaultValue) =>
        Read(dataDir, key) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : defaultValue;

    /// <summary>
    /// Gives the game up to ten seconds to write what the condition looks for; the caller then
    /// asserts on the file, so a value that never came fails there with what was found.
    /// </summary>
    public static async Task WaitUntilAsync(Func<bool> written)
    {
        for (var i = 0; i < 100 && !written(); i++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
        }
    }

    private static JsonElement? Read(string dataDir, string key)
    {
        var path = Path.Combine(dataDir, SettingsStore.FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        // The game replaces the file in one rename, so what is read is a whole version of it.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.TryGetProperty(key, out var value) ? value.Clone() : null;
    }
}
