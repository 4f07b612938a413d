/*
 * Holds the credentials in a dictionary and mirrors it to disk: the constructor loads the file
 * once, reads are served from memory, and each real change re-encrypts and rewrites the whole set.
 * Loading settles the key first, because the key decides whether the data file can be used at all.
 * A file that fails is moved away so the next save can start over; if it cannot be moved, _persist
 * turns saving off for the run. Nothing here locks; CredentialStore makes its calls under its own
 * lock.
 */
namespace Kobu.Engine.Storage;

using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Kobu.Engine.Diagnostics;

/// <summary>
/// Credentials in an AES-GCM encrypted file whose 256-bit key sits in a separate file readable only by
/// the user. Both files are replaced atomically. A bad key or ciphertext is set aside with a warning,
/// never deleted, and the backend starts empty.
/// </summary>
internal sealed class EncryptedFileBackend : ICredentialBackend
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.bin";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Marks the format and is bound into the authentication tag.
    private static readonly byte[] Magic = "KOBUCRD1"u8.ToArray();

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a key is loaded or the first save creates one. If it is still null after loading,
    /// either no data file is left in place or _persist is false, so a new key never meets data
    /// written with an old one.
    /// </summary>
    private byte[]? _key;
    private bool _persist = true;
    /// <summary>
    /// Set while saves keep failing, so a series of failures logs one error; a successful save
    /// rearms it.
    /// </summary>
    private bool _writeFailing;

    public EncryptedFileBackend(string dataFolder)
    {
        KeyPath = Path.Combine(dataFolder, KeyFileName);
        DataPath = Path.Combine(dataFolder, DataFileName);
        Load();
    }

    public string KeyPath { get; }

    public string DataPath { get; }

    /// <summary>
    /// On a miss the value is null despite its type, so callers must check the result first.
    /// </summary>
    public bool TryGet(string key, out string value) => _values.TryGetValue(key, out value!);

    public void Set(string key, string value)
    {
        // An equal value returns early, because a save rewrites the whole file.
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        DurableFile.RemoveStaleTemps(KeyPath);
        DurableFile.RemoveStaleTemps(DataPath);
        if (!LoadKey())
        {
            return;
        }
        if (!File.Exists(DataPath))
        {
            return;
        }
        // LoadKey also returns true when there is no key file, which is normal on a first run but
        // leaves existing data unreadable.
        if (_key is null)
        {
            SetAside(DataPath, "cannot be decrypted because its key file is missing");
            return;
        }
        try
        {
            Decrypt(File.ReadAllBytes(DataPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(DataPath, $"cannot be read ({e.Message})");
        }
        catch (Exception e) when (e is CryptographicException or JsonException or InvalidDataException)
        {
            // The values are unknown now; the message names the problem, never the content.
            _values.Clear();
            SetAside(DataPath, "is corrupt or was written with another key");
        }
    }

    /// <returns>False when the key is bad and so is everything it protects.</returns>
    private bool LoadKey()
    {
        // A directory at this path counts as a bad key, not a missing one: reading it fails and
        // leads to SetAside.
        if (!File.Exists(KeyPath) && !Directory.Exists(KeyPath))
        {
            return true;
        }
        string problem;
        try
        {
            var key = File.ReadAllBytes(KeyPath);
            if (key.Length == KeySize)
            {
                _key = key;
                RestrictToUser();
                return true;
            }
            problem = $"holds {key.Length} bytes instead of {KeySize}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        SetAside(KeyPath, problem);
        // If the key could not be moved, nothing will be written this run, so the data file can
        // stay beside its key.
        if (_persist && File.Exists(DataPath))
        {
            SetAside(DataPath, "cannot be decrypted without its key");
        }
        return false;
    }

    private void RestrictToUser()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            // Tests for any permission beyond owner read and write: 0644 leaves 0044 and is
            // tightened to 0600, while 0400 leaves nothing and is kept. A failure here only warns,
            // and the key is still used.
            if ((File.GetUnixFileMode(KeyPath) & ~UserOnly) != 0)
            {
                File.SetUnixFileMode(KeyPath, UserOnly);
                Debug.LogWarning($"Credential key file {KeyPath} could be read by other users; it is now readable by its owner only.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Credential key file {KeyPath} may be readable by other users and its mode cannot be changed: {e.Message}");
        }
    }

    private void Decrypt(byte[] blob)
    {
        // Layout: magic in bytes 0-7, nonce in 8-19, tag in 20-35, ciphertext from 36. Encrypt
        // must write the same order. A blob of exactly 36 bytes passes this check but decrypts to
        // empty text, which the JSON parser rejects.
        var header = Magic.Length + NonceSize + TagSize;
        if (blob.Length < header || !blob.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a credential file");
        }
        var nonce = blob.AsSpan(Magic.Length, NonceSize);
        var tag = blob.AsSpan(Magic.Length + NonceSize, TagSize);
        var cipher = blob.AsSpan(header);
        var plain = new byte[cipher.Length];
        using (var aes = new AesGcm(_key!, TagSize))
        {
            // Throws a CryptographicException if the key, nonce, tag, ciphertext or magic does not
            // match, so nothing unauthenticated reaches the parser.
            aes.Decrypt(nonce, cipher, tag, plain, Magic);
        }
        try
        {
            using var document = JsonDocument.Parse(plain);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("not an object");
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException("a value is not a text");
                }
                _values[member.Name] = member.Value.GetString()!;
            }
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private byte[] Encrypt()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposing flushes the
        // remaining JSON into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        var plain = buffer.WrittenSpan;
        var header = Magic.Length + NonceSize + TagSize;
        var blob = new byte[header + plain.Length];
        Magic.CopyTo(blob, 0);
        var nonce = blob.AsSpan(Magic.Length, NonceSize);
        // Each save needs a fresh nonce: repeating one under the same key breaks AES-GCM's
        // protection.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key!, TagSize))
        {
            aes.Encrypt(nonce, plain, blob.AsSpan(header), blob.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        }
        // Wipes the plaintext; it has to follow the encryption because plain is a view of this
        // buffer.
        buffer.Clear();
        return blob;
    }

    private void Save()
    {
        if (!_persist)
        {
            return;
        }
        try
        {
            // The key reaches disk before any data that depends on it; a process killed in between
            // leaves a key without data, which loads as empty. _key is assigned only after the
            // write succeeds, so a failed write is tried again with a new key on the next save.
            if (_key is null)
            {
                var key = RandomNumberGenerator.GetBytes(KeySize);
                DurableFile.Replace(KeyPath, key, UserOnly);
                _key = key;
            }
            DurableFile.Replace(DataPath, Encrypt(), UserOnly);
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                Debug.LogError($"Cannot write credential file {DataPath}: {e.Message}. Credentials are kept in memory only.");
            }
        }
    }

    private void SetAside(string path, string problem)
    {
        var aside = DurableFile.SetAside(path);
        if (aside is null)
        {
            // Writing now would replace what could not be read, so nothing is written this run.
            _persist = false;
            Debug.LogError($"Credential file {path} {problem} and cannot be moved aside; credentials start empty and will not be saved.");
            return;
        }
        Debug.LogWarning($"Credential file {path} {problem}; moved it to {aside} and starting with no stored credentials.");
    }
}
