namespace Kobu.Game.Net;

/// <summary>The "data" of the open-game answer.</summary>
public sealed class ResponeCreateGameInfo
{
    public string wallet_id = "";
    public string player_id = "";
    public float duration;
    public string play_date = "";
    public string token_id = "";
    public string id = "";
}
