namespace Kobu.Server.Tests.Support;

/// <summary>A signed-in test player with the ids the server gave it.</summary>
public sealed record Player(string Username, string Password, string PlayerId, string AccessToken, string PetId, string TokenId, string DesignId, string RefreshToken = "");
