/*
 * Serves the calls under /api/game that read a player's pets and change the default one. MapPets
 * puts the handlers in a group that requires sign-in, which they rely on: PlayerIdOf throws when
 * the player claim is absent. The player id comes from those claims, not from the request, and
 * goes to the store with the query or change.
 */
namespace Kobu.Server.Pets;

using System.Security.Claims;
using Kobu.Server.Data;
using Kobu.Server.Http;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>The signed-in player's own pets: the default one, the roster, choosing the default.</summary>
internal static class PetEndpoints
{
    public static IEndpointRouteBuilder MapPets(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/game").RequireAuthorization();
        group.MapGet("/pet/default", GetDefaultPet).WithSummary("The player's default pet, or {} under \"data\" when none");
        group.MapPut("/pet/default", SetDefaultPet).WithSummary("Make one of the player's pets the default").RequirePlayerWriteLimit();
        group.MapGet("/allPets", GetAllPets).WithSummary("The player's pets");
        return routes;
    }

    public static async Task<Results<Ok<Envelope<PetData>>, Ok<Envelope<EmptyData>>>> GetDefaultPet(
        ClaimsPrincipal user, IGameStore store, CancellationToken ct)
    {
        var pet = await store.GetDefaultPetAsync(user.PlayerIdOf(), ct);
        // No pet is still a 200: the empty object stands in for the pet, so clients must not take
        // success to mean one exists.
        return pet is null ? Wire.Data(new EmptyData()) : Wire.Data(PetData.From(pet));
    }

    public static async Task<Ok<Envelope<IReadOnlyList<RosterEntry>>>> GetAllPets(
        ClaimsPrincipal user, IGameStore store, CancellationToken ct)
    {
        var pets = await store.GetPetsAsync(user.PlayerIdOf(), ct);
        return Wire.Data<IReadOnlyList<RosterEntry>>([.. pets.Select(RosterEntry.From)]);
    }

    public static async Task<Results<Ok<Envelope<DefaultPetData>>, NotFound<ErrorMessage>, UnprocessableEntity<ErrorMessage>>> SetDefaultPet(
        DefaultPetRequest body, ClaimsPrincipal user, IGameStore store, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(body.TokenId))
        {
            return Wire.Refused("Say which pet: \"token_id\" is missing.");
        }

        // Parsing comes first, so text that is no id never reaches the store. A malformed id and
        // one the store turns down get the same 404; only a missing or empty one gets 422.
        if (!WireNumber.TryParseId(body.TokenId, out var tokenId)
            || !await store.SetDefaultPetAsync(user.PlayerIdOf(), tokenId, ct))
        {
            return Wire.NotFound("You have no pet with that token id.");
        }

        return Wire.Data(new DefaultPetData(body.TokenId));
    }
}
