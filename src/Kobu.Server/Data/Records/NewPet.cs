namespace Kobu.Server.Data.Records;

/// <summary>A pet about to be given to a player; the store assigns its id and token id.</summary>
internal sealed record NewPet(int DesignId, string Name, string Description, string Image, string DesignName);
