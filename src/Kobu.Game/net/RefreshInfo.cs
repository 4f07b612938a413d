namespace Kobu.Game.Net;

/// <summary>The body of a token refresh.</summary>
public sealed class RefreshInfo
{
    public string refresh_token = "";

    public override string ToString() => "refresh ***";
}
