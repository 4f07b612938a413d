namespace Kobu.Server.Older;

using System.Text.Json.Serialization;

/// <summary>One user of the list: never a password hash or a token.</summary>
internal sealed record OlderUserData(
    long Id,
    string Username,
    long Score,
    [property: JsonPropertyName("createdAt")] string CreatedAt,
    [property: JsonPropertyName("updateAt")] string UpdateAt);
