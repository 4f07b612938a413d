/*
 * Carries one song as the list endpoint sends it; Url is empty when the entry's file name is not
 * servable.
 */
namespace Kobu.Server.Songs;

internal sealed record SongData(string Name, string Singer, string Url);
