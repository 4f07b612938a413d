namespace Kobu.Server.Data;

using Kobu.Server.Data.Records;

/// <summary>Seeding through the store interface the server's services hand out.</summary>
internal static class StoreSeeding
{
    public static Task BulkInsertPlayersAsync(this IGameStore store, IReadOnlyList<SeedPlayer> players, CancellationToken ct) =>
        store is ISeedableStore seedable
            ? seedable.BulkInsertPlayersAsync(players, ct)
            : throw new NotSupportedException($"{store.GetType().Name} cannot be seeded.");
}
