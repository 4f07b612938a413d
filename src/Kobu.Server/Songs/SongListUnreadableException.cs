/*
 * Signals a song list that could not be opened or parsed, with the cause as its inner exception.
 */
namespace Kobu.Server.Songs;

internal sealed class SongListUnreadableException(string message, Exception inner) : Exception(message, inner);
