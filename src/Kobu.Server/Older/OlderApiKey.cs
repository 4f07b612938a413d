using System.Security.Cryptography;
using System.Text;

namespace Kobu.Server.Older;

/// <summary>
/// The older service's API key: the configured one, or one made at first start and kept, readable by
/// this user only, in the data folder, so it stays the same across restarts.
/// </summary>
internal sealed class OlderApiKey
{
    public const string FileName = "older-api-key";
    public const string Header = "x-api-key";

    private readonly byte[] expected;

    private OlderApiKey(string value)
    {
        Value = value;
        expected = Encoding.UTF8.GetBytes(value);
    }

    public string Value { get; }

    public bool Matches(string? offered) =>
        offered is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), expected);

    public static OlderApiKey Load(string? configured, string dataDir)
    {
        if (configured is not null)
        {
            return string.IsNullOrWhiteSpace(configured) || configured.Trim() != configured
                ? throw new InvalidOperationException($"{OlderServiceOptions.ApiKeySetting} is set but empty or padded with spaces.")
                : new OlderApiKey(configured);
        }

        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept)
            {
                return new OlderApiKey(kept);
            }

            var made = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(dataDir);
            var temp = path + ".tmp";
            var file = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, file))
            {
                stream.Write(Encoding.UTF8.GetBytes(made));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return new OlderApiKey(made);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException(
                $"The older service's API key in {path} cannot be read or made ({ex.Message}); set {OlderServiceOptions.ApiKeySetting} instead.", ex);
        }
    }
}
