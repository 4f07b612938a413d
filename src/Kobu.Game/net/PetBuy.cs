namespace Kobu.Game.Net;

/// <summary>One roster entry: the pet's design number (the answer's "batch_id") and its token id.</summary>
public sealed class PetBuy
{
    public int id;
    public string token_id = "";
}
