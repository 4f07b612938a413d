namespace Kobu.Server.Pets;

using System.Globalization;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;

/// <summary>One owned pet in the roster: "batch_id" is the design number, both ids as text.</summary>
internal sealed record RosterEntry(
    string BatchId, string TokenId, string Id, string Name, string Description, string Image, string DesignName)
{
    public static RosterEntry From(PetRecord pet) => new(
        pet.DesignId.ToString(CultureInfo.InvariantCulture), pet.TokenId.ToString(CultureInfo.InvariantCulture),
        pet.Id.ToString(CultureInfo.InvariantCulture), pet.Name, pet.Description, pet.Image, pet.DesignName);
}
