/*
 * Answer to a default-pet change, echoing the token id text sent.
 */
namespace Kobu.Server.Pets;

internal sealed record DefaultPetData(string TokenId);
