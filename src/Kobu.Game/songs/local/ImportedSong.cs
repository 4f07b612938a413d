namespace Kobu.Game.Songs.Local;

/// <summary>A song just added to the player's library, and its index in the menu's song list.</summary>
public sealed record ImportedSong(LocalSong Song, int Index);
