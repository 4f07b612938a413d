namespace Kobu.Server.Data.Records;

/// <summary>An account written in bulk (imports, load tests): no pet, optionally a best score.</summary>
internal sealed record SeedPlayer(string Username, string PasswordHash, string WalletId, int BestScore, DateTimeOffset? BestAt);
