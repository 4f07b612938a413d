namespace Kobu.Engine.Hosting;

using System.Net.NetworkInformation;
using Kobu.Engine.Storage;

/// <summary>
/// The device services the game reaches from anywhere: its data folder, the settings store, the
/// secure credential store and the network's reachability. Hosts set them up at start.
/// </summary>
public static class Platform
{
    private static SettingsStore? _settings;
    private static CredentialStore? _credentials;

    public static string DataDirectory { get; private set; } = "";

    public static SettingsStore Settings => _settings ?? throw new InvalidOperationException("The settings store is not set up: a host must call Platform.Use first.");

    public static CredentialStore Credentials => _credentials ?? throw new InvalidOperationException("The credential store is not set up: a host must call Platform.Use first.");

    /// <summary>Whether the device has a network; the game's sign-in asks before sending.</summary>
    public static Func<bool> IsNetworkReachable { get; set; } = DefaultReachability;

    public static bool IsReady => _settings is not null;

    /// <summary>The game's window; a host without one keeps a stand-in that records what was asked.</summary>
    public static IWindow Window { get; set; } = new HeadlessWindow();

    public static void Use(string dataDirectory, SettingsStore settings, CredentialStore credentials)
    {
        DataDirectory = dataDirectory;
        _settings = settings;
        _credentials = credentials;
    }

    /// <summary>Sets up stores in a data folder, with the credential file backend unless a secret service answers.</summary>
    public static void UseDataDirectory(string dataDirectory, bool allowSecretService = true)
    {
        Directory.CreateDirectory(dataDirectory);
        Use(dataDirectory, new SettingsStore(dataDirectory), new CredentialStore(dataDirectory, allowSecretService ? CredentialBackend.Auto : CredentialBackend.EncryptedFile));
    }

    public static void Reset()
    {
        _settings = null;
        _credentials = null;
        DataDirectory = "";
        IsNetworkReachable = DefaultReachability;
        Window = new HeadlessWindow();
    }

    private static bool DefaultReachability()
    {
        try
        {
            // Loopback counts: the embedded server lives on it.
            return NetworkInterface.GetIsNetworkAvailable() || NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up);
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }
}
