/*
 * Loads the whole file into a dictionary at construction, answers reads from memory and writes the
 * whole dictionary back after a change. Both setters go through Set, which skips unchanged values;
 * Set and the delete methods call Save while holding the lock, so the file follows the order of
 * the changes. Load passes the bytes to Parse, and content that cannot be read or parsed goes to
 * SetAside, which may switch saving off for this instance. Save logs I/O and access failures
 * instead of throwing, and the change stays in memory.
 */
namespace Kobu.Engine.Storage;

using System.Buffers;
using System.Text.Json;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;

/// <summary>
/// Named integer and text values kept in one JSON file under the data folder. Every change rewrites the
/// file atomically, so a crash leaves the previous or the new content. A corrupt file is set aside and
/// the store starts empty; when the folder cannot be written the values live on in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the dictionary and both flags. Loading runs without it, as the constructor has not
    /// yet handed out the instance.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Cleared when a bad file cannot be moved aside and not set again, so this instance does not
    /// overwrite that file.
    /// </summary>
    private bool _persist = true;
    /// <summary>
    /// True from the first failed write until the next successful one, which limits logging to one
    /// message at each change of state.
    /// </summary>
    private bool _writeFailing;

    public SettingsStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        // Needs FilePath, so it comes after that assignment.
        Load();
    }

    public string FilePath { get; }

    /// <summary>The integer under the key; the default when the key is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Nothing is converted: after SetString("volume", "7"), GetInt("volume", 3) returns 3.
            return _values.TryGetValue(key, out var value) && !value.IsText ? value.Number : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    /// <summary>The text under the key; the default when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.IsText ? value.Text! : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        // A null text would be indistinguishable from the integer 0, since SettingValue tells the
        // kinds apart by Text being null.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Removing a missing key changes nothing and causes no write.
            if (_values.Remove(key))
            {
                Save();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Equality covers both number and text, so replacing the integer 0 with the text "0"
            // counts as a change, while setting the same value again costs no disk write.
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _values[key] = value;
            Save();
        }
    }

    private void Load()
    {
        DurableFile.RemoveStaleTemps(FilePath);
        byte[] content;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }
        try
        {
            Parse(content);
        }
        catch (JsonException e)
        {
            // Parse fills the dictionary as it reads, so a bad third member would otherwise leave
            // the first two loaded.
            _values.Clear();
            SetAside($"is corrupt ({e.Message})");
        }
    }

    private void Parse(byte[] content)
    {
        using var document = JsonDocument.Parse(content);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top level is not an object");
        }
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var value = member.Value;
            if (value.ValueKind == JsonValueKind.String)
            {
                _values[member.Name] = SettingValue.Of(value.GetString()!);
            }
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                // Numbers outside the int range or with a fraction, such as 3000000000 or 3.5,
                // fall through to the exception and condemn the whole file. Of duplicate names,
                // the last one wins.
                _values[member.Name] = SettingValue.Of(number);
            }
            else
            {
                throw new JsonException($"the value of \"{member.Name}\" is neither an integer nor a text");
            }
        }
    }

    // The bad file is kept beside the new one so nothing stored is lost for good.
    private void SetAside(string problem)
    {
        var aside = DurableFile.SetAside(FilePath);
        if (aside is null)
        {
            _persist = false;
            Debug.LogError($"Settings file {FilePath} {problem} and cannot be moved aside; starting with empty settings that will not be saved.");
            return;
        }
        Debug.LogWarning($"Settings file {FilePath} {problem}; moved it to {aside} and starting with empty settings.");
    }

    private void Save()
    {
        if (!_persist)
        {
            return;
        }
        try
        {
            // Writes every value, so the first success after a failing spell also stores the
            // changes made during it.
            DurableFile.Replace(FilePath, Serialize());
            if (_writeFailing)
            {
                _writeFailing = false;
                Debug.Log($"Settings file {FilePath} is written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One error per failing spell, not one per change.
            if (!_writeFailing)
            {
                _writeFailing = true;
                Debug.LogError($"Cannot write settings file {FilePath}: {e.Message}. Settings are kept in memory only.");
            }
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The block disposes the writer before the buffer is read; disposal flushes the remaining
        // JSON, without which the result would be cut short.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JsonRecord.Encoder }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value.IsText)
                {
                    writer.WriteString(key, value.Text);
                }
                else
                {
                    writer.WriteNumber(key, value.Number);
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }
}
