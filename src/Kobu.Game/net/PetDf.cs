namespace Kobu.Game.Net;

/// <summary>The body that sets the default pet.</summary>
public sealed class PetDf
{
    public string token_id = "";
}
