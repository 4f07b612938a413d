namespace Kobu.Server.Games;

using System.ComponentModel;
using System.Text.Json;

/// <summary>Closes a game: "id" is the pet that played (optional), "game_status" is "win" or "loose".</summary>
internal sealed record CloseGameRequest(
    string GameId,
    int Score,
    [property: Description("\"win\" or \"loose\".")] string GameStatus,
    [property: Description("The pet that played; optional.")] string? Id = null,
    [property: Description("The run's replay file in base64; with it the server judges the run itself. Optional.")] string? Replay = null)
{
    /// <summary>
    /// Reads the body member by member, so a missing or mistyped member is named instead of taken
    /// as a default (a close without "score" must not count as score 0, nor "12" as 12).
    /// </summary>
    public static CloseGameRequest? Read(JsonElement body, out string? problem)
    {
        problem = null;
        if (body.ValueKind != JsonValueKind.Object)
        {
            problem = "Send the close as a JSON object with \"game_id\", \"score\" and \"game_status\".";
            return null;
        }

        if (!body.TryGetProperty("game_id", out var gameId) || gameId.ValueKind != JsonValueKind.String)
        {
            problem = Named("game_id", "the game's id as text", gameId);
            return null;
        }

        if (!body.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt32(out var points))
        {
            problem = Named("score", "a whole number", score);
            return null;
        }

        if (!body.TryGetProperty("game_status", out var status) || status.ValueKind != JsonValueKind.String)
        {
            problem = Named("game_status", "\"win\" or \"loose\"", status);
            return null;
        }

        string? petId = null;
        if (body.TryGetProperty("id", out var pet) && pet.ValueKind != JsonValueKind.Null)
        {
            if (pet.ValueKind != JsonValueKind.String)
            {
                problem = Named("id", "the pet's id as text", pet);
                return null;
            }

            petId = pet.GetString();
        }

        string? replay = null;
        if (body.TryGetProperty("replay", out var carried) && carried.ValueKind != JsonValueKind.Null)
        {
            if (carried.ValueKind != JsonValueKind.String)
            {
                problem = Named("replay", "the replay file in base64", carried);
                return null;
            }

            // The game writes an absent text as "": no replay.
            replay = carried.GetString() is { Length: > 0 } text ? text : null;
        }

        return new CloseGameRequest(gameId.GetString()!, points, status.GetString()!, petId, replay);
    }

    private static string Named(string member, string expected, JsonElement found) =>
        found.ValueKind == JsonValueKind.Undefined
            ? $"\"{member}\" is missing: send {expected}."
            : $"\"{member}\" must be {expected}.";
}
