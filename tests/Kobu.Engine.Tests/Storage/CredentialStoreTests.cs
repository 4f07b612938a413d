/*
 * Exercises the credential store over its two backends, the encrypted file and an external secret
 * tool, in a temporary folder per test. Most tests write through one store and read through a
 * second one opened on the same folder, which proves that the value came from storage and not from
 * memory. The damage tests spoil the key or data file between the two. The last tests make the
 * secret tool fail and expect the store to switch to the encrypted file.
 */
namespace Kobu.Engine.Tests.Storage;

using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Storage;
using Kobu.Engine.Tests.Diagnostics;
using Kobu.Testing;
using Xunit;

// File modes and the stand-in shell script are Unix matters.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class CredentialStoreTests
{
    /// <summary>
    /// Mixes a non-ASCII letter, both kinds of quotes, a line break and shell characters, so a
    /// mistake in encoding, quoting or line handling changes the value. Its first four characters
    /// serve as the search text where a test looks for leaks.
    /// </summary>
    private const string Secret = "pä$$ 'word' \"x\" \n-- ; rm -rf";

    private static string KeyPath(TempFolder folder) => folder.File(EncryptedFileBackend.KeyFileName);

    private static string DataPath(TempFolder folder) => folder.File(EncryptedFileBackend.DataFileName);

    [Fact]
    public void TheEncryptedFileKeepsValuesAcrossStoresAndNeverShowsThem()
    {
        using var folder = new TempFolder();
        var store = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);
        store.Set("passWord", Secret);
        // An empty value counts as stored: Has must report it, and Get must return it in place of
        // the default.
        store.Set("other", "");

        var reopened = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);

        Assert.Equal(CredentialBackend.EncryptedFile, reopened.Active);
        Assert.Equal(Secret, reopened.Get("passWord"));
        Assert.True(reopened.Has("other"));
        Assert.Equal("", reopened.Get("other", "dflt"));
        Assert.Equal("dflt", reopened.Get("missing", "dflt"));
        var bytes = File.ReadAllBytes(DataPath(folder));
        // Looks for the start of the secret, and then for the credential's name, in the raw file;
        // -1 means not found. The names are therefore encrypted along with the values.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("pä$$")));
        Assert.Equal(-1, bytes.AsSpan().IndexOf("passWord"u8));
        Assert.False(File.Exists(folder.File(SettingsStore.FileName)));
    }

    [Fact]
    public void KeyAndDataFilesAreReadableByTheUserOnly()
    {
        using var folder = new TempFolder();
        new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Set("passWord", "x");

        // Owner read and write and nothing else, which is mode 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath(folder)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataPath(folder)));
        // The key is stored as 32 raw bytes, that is 256 bits.
        Assert.Equal(32, File.ReadAllBytes(KeyPath(folder)).Length);
    }

    [Fact]
    public void ReadingAnEmptyStoreCreatesNoFilesAndDeletingIsDurable()
    {
        using var folder = new TempFolder();
        var store = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);
        // Has and Delete on an empty store must leave the folder empty, so the key and data files
        // come into being with the first Set.
        Assert.False(store.Has("passWord"));
        store.Delete("passWord");
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));

        store.Set("passWord", "a");
        store.Set("keep", "b");
        store.Delete("passWord");
        // Reading through a new store shows that the deletion reached the disk and that the other
        // entry survived the rewrite.
        var reopened = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);

        Assert.False(reopened.Has("passWord"));
        Assert.Equal("b", reopened.Get("keep"));
    }

    /// <summary>
    /// Each row gives a label, the damage done to a good store's files, and the names of the files
    /// that must be set aside. Offset 8 + 12 = 20 is the first byte of the tag, and cutting the
    /// data to 20 bytes removes everything from the tag on. A key of the right length that does not
    /// fit the data costs only the data file, while a 16-byte key is itself invalid and goes aside
    /// with the data. A missing key leaves only the data to move.
    /// </summary>
    public static TheoryData<string, Action<TempFolder>, string[]> BadFiles() => new()
    {
        { "flipped ciphertext byte", f => Flip(DataPath(f), ^1), [EncryptedFileBackend.DataFileName] },
        { "flipped tag byte", f => Flip(DataPath(f), 8 + 12), [EncryptedFileBackend.DataFileName] },
        { "truncated data", f => File.WriteAllBytes(DataPath(f), File.ReadAllBytes(DataPath(f))[..20]), [EncryptedFileBackend.DataFileName] },
        { "key of another install", f => File.WriteAllBytes(KeyPath(f), new byte[32]), [EncryptedFileBackend.DataFileName] },
        { "short key", f => File.WriteAllBytes(KeyPath(f), new byte[16]), [EncryptedFileBackend.KeyFileName, EncryptedFileBackend.DataFileName] },
        { "missing key", f => File.Delete(KeyPath(f)), [EncryptedFileBackend.DataFileName] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadKeyOrCiphertextIsSetAsideWithAWarningAndTheStoreStartsEmpty(string damage, Action<TempFolder> spoil, string[] setAside)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Set("passWord", Secret);
        spoil(folder);
        // Taken after the damage but before the store is opened again, since the store moves these
        // files away.
        var before = setAside.Select(name => File.ReadAllBytes(folder.File(name))).ToArray();

        var store = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);

        Assert.False(store.Has("passWord"), damage);
        for (var i = 0; i < setAside.Length; i++)
        {
            // The file is moved with its bytes unchanged, so the damaged content can still be
            // examined under the new name.
            Assert.Equal(before[i], File.ReadAllBytes(folder.File(setAside[i] + ".corrupt-1")));
            // One warning per file set aside, naming its original path.
            Assert.Single(log.Lines(LogLevel.Warning, folder.File(setAside[i])));
        }
        Assert.Empty(log.AllLines(Secret));

        // After the loss the store must work again in full, with files that a new store can read.
        store.Set("passWord", "new");
        Assert.Equal("new", new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Get("passWord"));
    }

    [Fact]
    public void AnUnreadableKeyThatCannotBeMovedAsideKeepsCredentialsInMemoryAndOverwritesNothing()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // A directory in the key file's place cannot be read as a file, so the store has no key to
        // work with.
        Directory.CreateDirectory(KeyPath(folder));
        File.WriteAllBytes(DataPath(folder), [1, 2, 3]);

        var store = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);
        store.Set("passWord", Secret);

        // The value is still served for as long as this store object lives, although nothing was
        // written.
        Assert.Equal(Secret, store.Get("passWord"));
        // Without its key the existing data cannot be judged, so it must stay as it was, even
        // after a Set.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(DataPath(folder)));
        Assert.Single(log.Lines(LogLevel.Error, KeyPath(folder)));
        Assert.Empty(log.AllLines(Secret));
    }

    [Fact]
    public void AKeyFileReadableByOthersIsRestrictedToTheUser()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Set("passWord", "x");
        // Opens the key file for reading by the group and by others, mode 0644.
        File.SetUnixFileMode(KeyPath(folder), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new CredentialStore(folder.Path, CredentialBackend.EncryptedFile);

        // The key is kept and its mode narrowed, with one warning; replacing the key would have
        // lost the stored value.
        Assert.Equal("x", store.Get("passWord"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath(folder)));
        Assert.Single(log.Lines(LogLevel.Warning, KeyPath(folder)));
    }

    [Fact]
    public void TheSecretServiceGetsSecretsOnStandardInputOnly()
    {
        using var folder = new TempFolder();
        var tool = new FakeSecretTool(folder.Path);
        var store = new CredentialStore(folder.Path, CredentialBackend.SecretService, tool.ExecutablePath);

        store.Set("passWord", Secret);
        store.Set("other", "second");

        Assert.Equal(CredentialBackend.SecretService, store.Active);
        Assert.Equal(Secret, store.Get("passWord"));
        Assert.True(store.Has("other"));
        Assert.False(store.Has("missing"));
        Assert.Equal("dflt", store.Get("missing", "dflt"));
        store.Delete("other");
        Assert.False(store.Has("other"));
        // Two values were stored and one deleted, which leaves one.
        Assert.Equal(1, tool.StoredSecrets);
        // Other processes can often see a program's arguments, so the secret must not be among
        // them. The credential's name may be, and the next check shows that the recorded command
        // lines do hold the calls.
        Assert.DoesNotContain("pä$$", tool.CommandLines);
        Assert.Contains("passWord", tool.CommandLines);
        // While the tool works, nothing is written to the encrypted file.
        Assert.False(File.Exists(DataPath(folder)));
        Assert.Equal(Secret, new CredentialStore(folder.Path, CredentialBackend.SecretService, tool.ExecutablePath).Get("passWord"));
    }

    [Fact]
    public void DifferentDataFoldersDoNotShareSecretServiceEntries()
    {
        using var folder = new TempFolder();
        var tool = new FakeSecretTool(folder.Path);
        // Both stores use the same tool, so only the data folder can tell their entries apart.
        new CredentialStore(Path.Combine(folder.Path, "a"), CredentialBackend.SecretService, tool.ExecutablePath).Set("passWord", "a");

        var other = new CredentialStore(Path.Combine(folder.Path, "b"), CredentialBackend.SecretService, tool.ExecutablePath);

        Assert.False(other.Has("passWord"));
    }

    [Fact]
    public void ASecretServiceThatStopsAnsweringHandsOverToTheEncryptedFile()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var tool = new FakeSecretTool(folder.Path);
        var store = new CredentialStore(folder.Path, CredentialBackend.SecretService, tool.ExecutablePath);
        // A first call while the tool still works, so the failure comes in the middle of the
        // store's life and not at its first use.
        Assert.False(store.Has("passWord"));
        tool.Break();

        // The value that meets the failure must not be lost: the same call writes it to the
        // encrypted file, where a new store finds it.
        store.Set("passWord", Secret);

        Assert.Equal(CredentialBackend.EncryptedFile, store.Active);
        Assert.Equal(Secret, new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Get("passWord"));
        // The warning has to name the new location and pass on the tool's own reason.
        Assert.Contains(log.Lines(LogLevel.Warning, DataPath(folder)), line => line.Contains("D-Bus", StringComparison.Ordinal));
        Assert.Empty(log.AllLines(Secret));
    }

    [Fact]
    public void AMissingSecretToolFallsBackToTheEncryptedFileWithAWarning()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // A null path stands for a machine without the tool; the store does not throw but falls
        // back and warns once.
        var store = new CredentialStore(folder.Path, CredentialBackend.SecretService, secretTool: null);

        store.Set("passWord", "x");

        Assert.Equal(CredentialBackend.EncryptedFile, store.Active);
        Assert.True(File.Exists(DataPath(folder)));
        Assert.Single(log.Lines(LogLevel.Warning, DataPath(folder)));
    }

    [Fact]
    public void ASecretToolPathThatCannotRunFallsBackToTheEncryptedFile()
    {
        using var folder = new TempFolder();
        // Here a path is given but no file exists there, so the failure comes from starting the
        // tool and must lead to the same fallback.
        var store = new CredentialStore(folder.Path, CredentialBackend.SecretService, folder.File("no-such-tool"));

        store.Set("passWord", "x");

        Assert.Equal(CredentialBackend.EncryptedFile, store.Active);
        Assert.Equal("x", new CredentialStore(folder.Path, CredentialBackend.EncryptedFile).Get("passWord"));
    }

    private static void Flip(string path, Index at)
    {
        var bytes = File.ReadAllBytes(path);
        // XOR with 0x40 inverts a single bit, so the byte is sure to differ while the file keeps
        // its length. The Index parameter allows counting from the end, as in ^1 for the last
        // byte.
        bytes[at] ^= 0x40;
        File.WriteAllBytes(path, bytes);
    }
}
