namespace Kobu.Server.Data.Records;

/// <summary>A signed-in session as stored: only the hashes of its tokens are kept.</summary>
internal sealed record SessionRecord(long PlayerId, byte[] AccessHash, byte[] RefreshHash, DateTimeOffset ExpiresAt, DateTimeOffset RefreshExpiresAt)
{
    /// <summary>The sign-in this session descends from by refreshes: its first refresh hash. A reused refresh token ends them all.</summary>
    public byte[] Family { get; init; } = RefreshHash;
}
