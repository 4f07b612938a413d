namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Operator;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

/// <summary>The operator's grant-pet command gives a player more pets in a SQLite data folder, beside a running server.</summary>
public sealed class GrantPetTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task GrantedPetsShowInTheRunningServersRosterAtOnceAndLeaveTheDefaultAlone()
    {
        var player = await Server.NewPlayerAsync("keeper");

        var tokens = new List<string>();
        foreach (var design in new[] { "4", "6" })
        {
            var (code, output, error) = await RunAsync("--data-dir", Server.DataDir, player.Username, design);
            Assert.True(code == 0, error);
            Assert.Empty(error);
            tokens.Add(Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }

        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, roster.Status);
        var pets = roster.Data.EnumerateArray()
            .Select(p => (Design: p.GetProperty("batch_id").GetString(), Token: p.GetProperty("token_id").GetString()))
            .ToList();
        Assert.Equal([(player.DesignId, player.TokenId), ("4", tokens[0]), ("6", tokens[1])], pets);
        Assert.Equal(3, pets.Select(p => p.Token).Distinct().Count());

        var chosen = await Server.SendAsync(HttpMethod.Get, "api/game/pet/default", token: player.AccessToken);
        Assert.Equal(player.PetId, chosen.Data.GetProperty("id").GetString());

        // The granted pet is the player's own: it can be made the default and run with.
        var set = await Server.SendAsync(HttpMethod.Put, "api/game/pet/default", new { token_id = tokens[1] }, player.AccessToken);
        Assert.Equal(HttpStatusCode.OK, set.Status);
    }

    [Theory]
    [InlineData("nobody_here", "3", "no player named")]
    [InlineData(null, "7", "no pet design 7")]
    [InlineData(null, "0", "no pet design 0")]
    [InlineData(null, "three", "not a design number")]
    [InlineData(null, "3\nsecond line", "not a design number")]
    [InlineData(null, "3\r\n\u2028", "not a design number")]
    public async Task AnUnknownPlayerOrDesignFailsWithOneLineAndGrantsNothing(string? username, string design, string reason)
    {
        var player = await Server.NewPlayerAsync("refused");

        var (code, output, error) = await RunAsync("--data-dir", Server.DataDir, username ?? player.Username, design);

        Assert.NotEqual(0, code);
        Assert.Empty(output);
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var roster = await Server.SendAsync(HttpMethod.Get, "api/game/allPets", token: player.AccessToken);
        Assert.Equal(1, roster.Data.GetArrayLength());
    }

    [Theory]
    [InlineData("missing-folder")]
    [InlineData("--data-dir")]
    public async Task AFolderWithoutServerDataOrAMalformedCommandFailsWithoutCreatingAnything(string form)
    {
        using var empty = new TempFolder();
        string[] args = form == "missing-folder"
            ? ["--data-dir", empty.Path, "someone", "1"]
            : ["someone", "1", "--data-dir"];

        var (code, output, error) = await RunAsync(args);

        Assert.NotEqual(0, code);
        Assert.Empty(output);
        Assert.NotEmpty(error.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(empty.Path));
    }

    [Fact]
    public async Task TheServerProgramRunsTheCommandAndExitsWithItsCode()
    {
        var player = await Server.NewPlayerAsync("cli");
        var granted = await Kobu.Testing.Servers.ServerCommand.RunAsync(["grant-pet", "--data-dir", Server.DataDir, player.Username, "2"], TestContext.Current.CancellationToken);
        var refused = await Kobu.Testing.Servers.ServerCommand.RunAsync(["grant-pet", "--data-dir", Server.DataDir, player.Username, "99"], TestContext.Current.CancellationToken);

        Assert.True(granted.Code == 0, granted.Error);
        Assert.True(long.TryParse(granted.Output.Trim(), out _), granted.Output);
        Assert.Equal(1, refused.Code);
        Assert.Contains("no pet design 99", refused.Error, StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await GrantPetCommand.RunAsync(args, output, error, TestContext.Current.CancellationToken);
        return (code, output.ToString(), error.ToString());
    }
}
