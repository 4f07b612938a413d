namespace Kobu.Server.Games;

/// <summary>Opens a game for the pet with this id.</summary>
internal sealed record OpenGameRequest(string? Id);
