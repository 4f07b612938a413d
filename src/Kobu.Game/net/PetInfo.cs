namespace Kobu.Game.Net;

/// <summary>The "data" of the default-pet answer.</summary>
public sealed class PetInfo
{
    public string id = "";
    public string name = "";
    public string description = "";
    public string image = "";
    public string design_id = "";
    public string design_name = "";
}
