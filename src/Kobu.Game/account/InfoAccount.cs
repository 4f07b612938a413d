namespace Kobu.Game.Account;

/// <summary>The token request's body: grant type, user name and password; the last two members are never sent.</summary>
public sealed class InfoAccount
{
    public string grant_type = "";
    public string username = "";
    public string password = "";

    public InfoAccount()
    {
    }

    public InfoAccount(string grant_type, string username, string password, string refresh_token, string scope)
    {
        this.grant_type = grant_type;
        this.username = username;
        this.password = password;
        this.refresh_token = refresh_token;
        this.scope = scope;
    }

    // Properties, not fields: the record writer sends fields only.
    public string refresh_token { get; set; } = "";

    public string scope { get; set; } = "";
}
