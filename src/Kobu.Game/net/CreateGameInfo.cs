namespace Kobu.Game.Net;

/// <summary>The body that opens a game: the chosen pet's id.</summary>
public sealed class CreateGameInfo
{
    public string id = "";
}
