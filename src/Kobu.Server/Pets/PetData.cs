namespace Kobu.Server.Pets;

using System.Globalization;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;

/// <summary>The default pet as the game reads it; numbers travel as decimal text.</summary>
internal sealed record PetData(string Id, string Name, string Description, string Image, string DesignId, string DesignName)
{
    public static PetData From(PetRecord pet) => new(
        pet.Id.ToString(CultureInfo.InvariantCulture), pet.Name, pet.Description, pet.Image,
        pet.DesignId.ToString(CultureInfo.InvariantCulture), pet.DesignName);
}
