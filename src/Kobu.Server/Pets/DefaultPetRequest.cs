/*
 * Body of a default-pet change; SetDefaultPet refuses a null or empty TokenId.
 */
namespace Kobu.Server.Pets;

internal sealed record DefaultPetRequest(string? TokenId);
