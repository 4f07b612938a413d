namespace Kobu.Server.Data.Records;

/// <summary>
/// What a refresh did: the new session (null when refused), and the access tokens (as hashes) that
/// stopped working through it: the replaced one, or every one of the chain when an old refresh token came back.
/// </summary>
internal sealed record RefreshOutcome(SessionRecord? Session, IReadOnlyList<byte[]> Ended, bool Replayed = false);
