namespace Kobu.Game.Account;

/// <summary>
/// Where the older account service lives and the API key it wants: the user address (user records
/// and the user list), the token address (the token endpoint), both without a trailing "/".
/// </summary>
public sealed record OlderServiceSettings
{
    private readonly string _userUrl = "";
    private readonly string _tokenUrl = "";

    public string UserUrl { get => _userUrl; init => _userUrl = Trim(value); }

    public string TokenUrl { get => _tokenUrl; init => _tokenUrl = Trim(value); }

    public string ApiKey { get; init; } = "";

    /// <summary>The reference service under a server's "/older" base, with its key.</summary>
    public static OlderServiceSettings At(string serverUrl, string apiKey)
    {
        var basePath = Trim(serverUrl) + "/older";
        return new OlderServiceSettings { UserUrl = basePath, TokenUrl = basePath, ApiKey = apiKey };
    }

    // The key is a secret: a record's printed form must never carry it into a log.
    public override string ToString() =>
        $"{nameof(OlderServiceSettings)} {{ UserUrl = {UserUrl}, TokenUrl = {TokenUrl}, ApiKey = {(ApiKey.Length > 0 ? "(set)" : "(none)")} }}";

    private static string Trim(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.TrimEnd('/');
    }
}
