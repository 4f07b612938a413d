namespace Kobu.Game.Account;

/// <summary>The token answer read as a success.</summary>
public sealed class TokenReponseCorrect
{
    public string code = "";
    public string access_token = "";
    public string token_type = "";
    public int expires_in;
    public string refresh_token = "";
    public string scope = "";
}
