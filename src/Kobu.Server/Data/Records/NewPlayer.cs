namespace Kobu.Server.Data.Records;

/// <summary>An account about to be created; the password is already hashed.</summary>
internal sealed record NewPlayer(string Username, string PasswordHash, string WalletId, DateTimeOffset CreatedAt);
