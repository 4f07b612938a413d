namespace Kobu.Server.Security;

using Kobu.Server.Data;
using Kobu.Server.Data.Records;

/// <summary>Fresh tokens: the texts go to the player once, only the session record is stored.</summary>
internal sealed record IssuedTokens(string AccessToken, string RefreshToken, SessionRecord Session);
