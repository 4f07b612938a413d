namespace Kobu.Server.Games;

/// <summary>Closes a game: "id" is the pet that played, "game_status" is "win" or "loose".</summary>
internal sealed record CloseGameRequest(string? GameId, string? Id, int Score, string? GameStatus);
