namespace Kobu;

using System.Globalization;
using Kobu.Game.Content;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;

/// <summary>--import FILE: adds an MPEG, Ogg Vorbis or WAV file to the player's songs in the data folder and says which menu entry it became.</summary>
public static class SongImportCommand
{
    public static int Run(string file, string dataDir, TextWriter output, TextWriter errors)
    {
        try
        {
            var serverSongs = SongCatalogue.LoadPackaged().songInfos.Count;
            var imported = LocalSongLibrary.Add(dataDir, SongImporter.Prepare(file, dataDir), serverSongs);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "imported: song {0} \"{1}\"", imported.Index, imported.Song.Title));
            return 0;
        }
        catch (ImportException ex)
        {
            errors.WriteLine("import failed: " + ex.Message);
            return 1;
        }
    }
}
