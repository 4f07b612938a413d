namespace Kobu.Desktop.Tests.Harness;

using System.Runtime.InteropServices;

/// <summary>
/// An ALSA set-up of the tests' own whose default device is the null one, so audio opens the same
/// way on every machine: with or without a sound card, a desktop sound server or a ~/.asoundrc.
/// </summary>
public static partial class NullAudioDevice
{
    // The file replaces ALSA's whole configuration, so nothing of the machine's (nor ~/.asoundrc) is read.
    private const string Config = "pcm.!default { type null }\n";

    /// <summary>Whether the ALSA library is here at all; without it no null device opens either.</summary>
    public static bool AlsaPresent
    {
        get
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            {
                return false;
            }
            NativeLibrary.Free(library);
            return true;
        }
    }

    /// <summary>Writes the configuration into the folder and returns its path, for ALSA_CONFIG_PATH.</summary>
    public static string WriteConfig(string folder)
    {
        var path = Path.Combine(folder, "null-alsa.conf");
        File.WriteAllText(path, Config);
        return path;
    }

    /// <summary>
    /// The variables that send a process's audio to that null device: ALSA reads the configuration
    /// named here, and a sound server that would be tried first is pointed at a socket that is not there.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Environment(string folder) => new Dictionary<string, string>
    {
        ["ALSA_CONFIG_PATH"] = WriteConfig(folder),
        ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-sound-server"),
    };

    /// <summary>
    /// Sends this test process's own audio to the null device. The native environment is what ALSA
    /// reads (the runtime keeps a copy of its own), so it is set through the C library; the window
    /// tests run alone, so no other test reads the environment meanwhile.
    /// </summary>
    public static void UseInThisProcess(string folder)
    {
        foreach (var (name, value) in Environment(folder))
        {
            if (setenv(name, value, 1) != 0)
            {
                throw new InvalidOperationException($"Could not set {name} for the test process's audio.");
            }
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
