/*
 * Checks that a player's session cannot see, choose or play with another player's pets, nor close
 * another player's game, even when it sends real ids. The tests make new players on the fixture's
 * shared server, and some go on to read or use the owner's state after a refusal to show that it
 * did not change. The abstract class holds the tests; the two sealed classes run them on SQLite
 * and on PostgreSQL.
 */
namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Tests.Support;

/// <summary>A player reaches only their own pets and games, whatever ids they send.</summary>
public abstract class OwnershipTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task ThePetCallsShowAndChangeOnlyTheCallersPets()
    {
        var owner = await Server.NewPlayerAsync("owner");
        var other = await Server.NewPlayerAsync("other");

        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: other.AccessToken);
        var tokens = roster.Data.EnumerateArray().Select(pet => pet.GetProperty("token_id").GetString()).ToList();
        // The whole list is compared, so the caller's own pet must be there and nothing else may
        // be.
        Assert.Equal([other.TokenId], tokens);

        var taken = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = owner.TokenId }, other.AccessToken);
        Assert.Equal(HttpStatusCode.NotFound, taken.Status);
        Assert.NotEmpty(taken.Message);

        // Both defaults are read back, because the refused call must not have changed either
        // player's.
        var ownersDefault = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: owner.AccessToken);
        Assert.Equal(owner.PetId, ownersDefault.Data.GetProperty("id").GetString());
        var othersDefault = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: other.AccessToken);
        Assert.Equal(other.PetId, othersDefault.Data.GetProperty("id").GetString());
    }

    [Fact]
    public async Task AGameCannotBeOpenedWithAnotherPlayersPet()
    {
        var owner = await Server.NewPlayerAsync("owner");
        var other = await Server.NewPlayerAsync("other");

        var answer = await Server.SendAsync(HttpMethod.Post, "api/game/create_game", new { id = owner.PetId }, other.AccessToken);
        Assert.Equal(HttpStatusCode.NotFound, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task AnotherPlayersGameCannotBeClosedAndStaysOpenForItsOwner()
    {
        var owner = await Server.NewPlayerAsync("owner");
        var other = await Server.NewPlayerAsync("other");
        var gameId = await Server.OpenGameAsync(owner);

        // Tries the intruder's own pet first, then the pet that really plays the game, so knowing
        // both of the owner's ids does not help.
        foreach (var petId in new[] { other.PetId, owner.PetId })
        {
            var stolen = await Server.CloseGameAsync(other, gameId, 9000, petId: petId);
            Assert.Equal(HttpStatusCode.NotFound, stolen.Status);
        }

        Assert.Equal(0, await Server.ClaimableAsync(other));
        // After two refused attempts the owner's close still succeeds and brings the 10000, so
        // neither attempt ended the game.
        Assert.Equal(HttpStatusCode.OK, (await Server.CloseGameAsync(owner, gameId, 10)).Status);
        Assert.Equal(10000, await Server.ClaimableAsync(owner));
    }

    [Fact]
    public async Task AGameIsClosedOnlyWithThePetThatPlaysIt()
    {
        var player = await Server.NewPlayerAsync();
        var gameId = await Server.OpenGameAsync(player);
        var other = await Server.NewPlayerAsync("other");

        var wrongPet = await Server.CloseGameAsync(player, gameId, 10, petId: other.PetId);
        // The game is the caller's own here, so the wrong pet gives 422 and not 404. The close
        // that follows shows that the game stayed open.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, wrongPet.Status);
        Assert.Equal(HttpStatusCode.OK, (await Server.CloseGameAsync(player, gameId, 10)).Status);
    }

    [Fact]
    public async Task ThePetOfANewAccountIsItsOwnAndNoOneElses()
    {
        // The five accounts are made at the same time. Distinct drops repeats, so equal counts
        // mean that no two players share an id.
        var players = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Server.NewPlayerAsync("many")));
        Assert.Equal(players.Length, players.Select(player => player.PetId).Distinct().Count());
        Assert.Equal(players.Length, players.Select(player => player.TokenId).Distinct().Count());
    }
}

public sealed class OwnershipTestsOnSqlite(SqliteServerFixture fixture) : OwnershipTests(fixture), IClassFixture<SqliteServerFixture>;

public sealed class OwnershipTestsOnPostgres(PostgresServerFixture fixture) : OwnershipTests(fixture), IClassFixture<PostgresServerFixture>;
