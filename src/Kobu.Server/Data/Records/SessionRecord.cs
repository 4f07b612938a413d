namespace Kobu.Server.Data.Records;

/// <summary>A signed-in session as stored: only the hashes of its tokens are kept.</summary>
internal sealed record SessionRecord(long PlayerId, byte[] AccessHash, byte[] RefreshHash, DateTimeOffset ExpiresAt, DateTimeOffset RefreshExpiresAt);
