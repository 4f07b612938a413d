namespace Kobu.Server.Older;

using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The older service's API key: the configured one, or the one the store keeps (made at the first
/// start). Set once at start, before the port opens; until then no key matches.
/// </summary>
internal sealed class OlderApiKey
{
    public const string Header = "x-api-key";

    private byte[] _expected = [];

    public string Value { get; private set; } = "";

    public void Use(string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Trim() != value)
        {
            throw new InvalidOperationException($"{OlderServiceOptions.ApiKeySetting} is set but empty or padded with spaces.");
        }

        Value = value;
        _expected = Encoding.UTF8.GetBytes(value);
    }

    public bool Matches(string? offered) =>
        _expected.Length > 0 && offered is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), _expected);

    /// <summary>A new key in UUID form.</summary>
    public static string Make() => Guid.NewGuid().ToString("D");
}
