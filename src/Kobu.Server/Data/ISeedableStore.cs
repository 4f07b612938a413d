namespace Kobu.Server.Data;

using Kobu.Server.Data.Records;

/// <summary>
/// Filling a store with many players in one go, for the tests and the benchmarks. No endpoint does this, so it
/// is no part of <see cref="IGameStore"/>; both stores offer it, and <see cref="StoreSeeding"/> reaches it from one.
/// </summary>
internal interface ISeedableStore
{
    Task BulkInsertPlayersAsync(IReadOnlyList<SeedPlayer> players, CancellationToken ct);
}
