namespace Kobu.Game.Net;

/// <summary>Member "user" of the sign-in answer.</summary>
public sealed class UserInfo
{
    public string player_id = "";
    public string wallet_id = "";
    public string username = "";
    public string status = "";
}
