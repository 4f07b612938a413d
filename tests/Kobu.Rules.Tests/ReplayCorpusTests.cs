namespace Kobu.Rules.Tests;

using System.Globalization;
using System.Text.Json;
using Xunit;

/// <summary>
/// Runs recorded by the real game (the bot on every shipped song, keys with misses, a loss, pauses,
/// random presses, audio offsets, frames of 4 to 60 ms), each judged again with the outcome it had.
/// A rule that changes any recorded run's notes, lives or score fails here.
/// </summary>
public class ReplayCorpusTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays");

    public static TheoryData<string, string> Corpus()
    {
        var data = new TheoryData<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Folder, "expected.txt")).Where(l => l.Length > 0))
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            data.Add(line[..space], line[(space + 1)..]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void EveryRecordedRunIsJudgedAgainWithTheOutcomeItHad(string file, string expected)
    {
        var replay = ReplayCodec.Read(File.ReadAllBytes(Path.Combine(Folder, file)));
        var judge = ReplayJudge.Judge(replay, ReplayJudge.ChartOf(replay, ShippedChart(replay.SongId)));

        Assert.Equal(expected, Describe(judge));
    }

    [Fact]
    public void EveryReplayOfTheCorpusHasItsOutcome()
    {
        var listed = Corpus().Select(row => row.Data.Item1).ToHashSet();
        var files = Directory.GetFiles(Folder, "*" + ReplayCodec.Extension).Select(Path.GetFileName).ToList();
        Assert.True(files.Count >= 10, "the corpus of replays is missing");
        Assert.All(files, f => Assert.Contains(f!, listed));
    }

    private static string Describe(RunJudge judge) => string.Create(CultureInfo.InvariantCulture,
        $"{judge.Outcome.ToString().ToLowerInvariant()} lives={judge.Lives} score={judge.Score} combo={judge.BestCombo} early_ms={judge.EarlyMs:0} spread_ms={judge.SpreadMs:0} notes={Charts.Outcomes(judge)}");

    private static Chart ShippedChart(int song)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "SongData.json")));
        var songs = document.RootElement.GetProperty("songInfos");
        return new Chart(songs[song].GetProperty("listPosSpawnNote").EnumerateArray().Select(p => p.GetSingle()));
    }
}
