namespace Kobu.Server.Operator;

using System.Globalization;
using Dapper;
using Kobu.Server.Data;
using Kobu.Server.Hosting;
using Microsoft.Data.Sqlite;

/// <summary>
/// Gives a player one more pet straight in the server's SQLite file. It writes in a transaction of
/// its own with a busy timeout, so it works beside a running server, whose roster reads see the new
/// row at once.
/// </summary>
internal static class PetGrant
{
    // The same series the server numbers starter pets from, so granted and starter tokens never clash.
    private const long FirstTokenId = 1_000_001;
    private const int BusyTimeoutMs = 10_000;

    /// <summary>Adds a pet of <paramref name="design"/> to the player and returns its token id.</summary>
    /// <exception cref="PetGrantException">The folder holds no server data, the player is unknown, or the design is not one the server deals.</exception>
    public static async Task<long> GrantAsync(string dataDir, string username, int design, IReadOnlyList<int> designs, CancellationToken ct)
    {
        if (!designs.Contains(design))
        {
            throw new PetGrantException($"There is no pet design {design}; the designs are {string.Join(", ", designs)}.");
        }

        var file = Path.Combine(dataDir, ServerApp.DatabaseFile);
        if (!File.Exists(file))
        {
            throw new PetGrantException($"No server data in {Path.GetFullPath(dataDir)} (no {ServerApp.DatabaseFile}).");
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        await connection.ExecuteAsync($"PRAGMA busy_timeout = {BusyTimeoutMs};");

        // Immediate, so the next token id is read and taken under the same write lock.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, ct);
        var playerId = await connection.ExecuteScalarAsync<long?>(
            "SELECT id FROM players WHERE username = @username;", new { username }, transaction);
        if (playerId is not { } id)
        {
            throw new PetGrantException($"There is no player named \"{username}\".");
        }

        var number = design.ToString(CultureInfo.InvariantCulture);
        var tokenId = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO pets (player_id, token_id, design_id, name, description, image, design_name, created_at)
            VALUES (@id, COALESCE((SELECT MAX(token_id) + 1 FROM pets), @FirstTokenId),
                    @design, 'Kobu', 'A Kobu from the keeper.', @image, @designName, @at)
            RETURNING token_id;
            """,
            new { id, FirstTokenId, design, image = $"pets/{number}.png", designName = $"Kobu design {number}", at = TimeProvider.System.GetUtcNow().UtcTicks },
            transaction);

        // A player without a default pet gets this one, as a new account gets its starter.
        await connection.ExecuteAsync(
            "UPDATE players SET default_pet_id = (SELECT id FROM pets WHERE token_id = @tokenId) WHERE id = @id AND default_pet_id IS NULL;",
            new { tokenId, id }, transaction);
        await transaction.CommitAsync(ct);
        return tokenId;
    }
}
