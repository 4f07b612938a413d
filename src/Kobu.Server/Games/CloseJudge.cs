namespace Kobu.Server.Games;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Rules;
using Kobu.Server.Data.Records;

/// <summary>Judges a close's replay with the run's rules and compares the judgement with what the close claims.</summary>
internal static class CloseJudge
{
    /// <summary>The judgement, or the one-line reason the replay cannot back the close.</summary>
    public static (RunJudgement? Judgement, string? Problem) Judge(CloseGameRequest request, bool claimsWin)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(request.Replay ?? "");
        }
        catch (FormatException)
        {
            return (null, "\"replay\" must be the replay file in base64.");
        }

        Replay replay;
        RunJudge judge;
        Chart chart;
        try
        {
            replay = ReplayCodec.Read(bytes);
            chart = ReplayJudge.ChartOf(replay, ShippedCharts.Of(replay.SongId, replay.ChartIdentity) ?? ShippedCharts.Of(replay.SongId));
            judge = ReplayJudge.Judge(replay, chart);
        }
        catch (ReplayFormatException ex)
        {
            return (null, ex.Message);
        }

        if (replay.GameId is { } playedFor && playedFor != request.GameId)
        {
            return (null, "The replay is of another game than the one it closes.");
        }

        if (judge.Outcome == RunOutcome.Playing)
        {
            return (null, "The replay's run never ends.");
        }

        // The game reports a win only with all three hearts, and any other end as a loss with no score.
        var flawless = judge.Outcome == RunOutcome.Won && judge.Lives == RunConstants.Lives;
        var score = flawless ? judge.Score : 0;
        if (flawless != claimsWin || score != request.Score)
        {
            var judged = flawless ? $"a win scoring {Text(judge.Score)}" : judge.Outcome == RunOutcome.Won ? "a win without all three hearts, reported as a loss" : "a loss";
            return (null, $"The replay's run was {judged}, not the {(claimsWin ? "win" : "loss")} scoring {Text(request.Score)} that the close claims.");
        }

        // Each level the game ships (Easy, Normal, Hard) is a shipped chart with a board of its own.
        var shipped = ShippedCharts.Of(replay.SongId, chart.Identity) is not null;
        // The fingerprint of what the replay holds, not of its bytes: the same run spelled differently is the same replay.
        var hash = Convert.ToHexString(SHA256.HashData(ReplayCodec.Write(replay with { Chart = shipped ? null : replay.Chart })));
        return (new RunJudgement(score, flawless, judge.Lives, chart.Identity, replay.SongId, shipped, judge.Time, hash), null);
    }

    private static string Text(long number) => number.ToString(CultureInfo.InvariantCulture);
}
