namespace Kobu.Game.Net;

/// <summary>The token record that forms the "Authorization" header.</summary>
public sealed class AuthorizationInfo
{
    public string tokenType;
    public string accessToken;

    public AuthorizationInfo(string tokenType, string accessToken)
    {
        this.tokenType = tokenType ?? "";
        this.accessToken = accessToken ?? "";
    }

    /// <summary>Never the token itself: this record may reach a log through string formatting.</summary>
    public override string ToString() => $"{tokenType} ***";
}
