namespace Kobu.Game.Tests.Record;

using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Songs.Local;
using Kobu.Testing;

/// <summary>
/// A child process that saves a recorded chart over and over until it is killed: this test assembly started
/// again with itself as a runtime startup hook, which runs the loop before any test runner code.
/// </summary>
public static class ChartWriterProcess
{
    public const string FolderVariable = "KOBU_TEST_CHART_WRITER_FOLDER";
    public const int Song = 3;

    /// <summary>Long enough that a save takes a while, so kills often land inside one.</summary>
    public const int Length = 40_000;

    /// <summary>Starts a writer, lets it run for the delay after its first completed write, then kills it.</summary>
    public static Task RunAndKillAsync(string folder, TimeSpan delay) =>
        HookedWriter.RunAndKillAsync(typeof(ChartWriterProcess).Assembly, FolderVariable, folder, delay);

    /// <summary>The child's loop: pass n saves a chart whose every value is -n.</summary>
    public static void SaveUntilKilled(string folder)
    {
        var song = SongCatalogue.LoadPackaged().songInfos[Song];
        var positions = new float[Length];
        var announced = false;
        for (var pass = 1; ; pass++)
        {
            Array.Fill(positions, -pass);
            ChartStore.Save(folder, Song, song, positions);
            if (!announced)
            {
                HookedWriter.Announce();
                announced = true;
            }
        }
    }
}
