/*
 * GlobalVar.LoginInfo builds the request authorization from token_type and access_token;
 * formatting the record as text masks the tokens.
 */
namespace Kobu.Game.Net;

/// <summary>The "data" of the sign-in answer.</summary>
public sealed class LoginInfo
{
    public string token_type = "";
    public string access_token = "";
    public string refresh_token = "";
    public UserInfo? user;

    public override string ToString() => $"{token_type} *** (user {user?.username})";
}
