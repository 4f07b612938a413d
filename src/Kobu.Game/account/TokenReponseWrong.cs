namespace Kobu.Game.Account;

/// <summary>The token answer read as a failure: a failure carries "message".</summary>
public sealed class TokenReponseWrong
{
    public string name = "";
    public string message = "";
    public string url = "";
}
