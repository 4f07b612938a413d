namespace Kobu.Game.Net;

using Kobu.Engine.Json;

/// <summary>What the server made of a run's close: whether it was recorded, on which board, in a line the player reads.</summary>
public sealed record CloseAnswer(bool Recorded, string? Board, string? Chart, string Message)
{
    public const string TopBoard = "Recorded on this song's board.";
    public const string OwnChartBoard = "Recorded on the board of your own chart.";
    public const string Unverified = "Not recorded: the server could not check this run.";

    public static CloseAnswer Of(RequestBase request)
    {
        try
        {
            return Read(request);
        }
        catch (System.Text.Json.JsonException)
        {
            return new CloseAnswer(false, null, null, "Not recorded: the server's answer could not be read.");
        }
    }

    private static CloseAnswer Read(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            var reason = request.responseCode == 422 ? MyUtilities.GetMessageError(request.response) : "";
            return new CloseAnswer(false, null, null, "Not recorded: " + (reason.Length > 0 ? reason : request.err ?? "the server did not answer."));
        }
        var data = JsonTree.Member(JsonTree.Parse(request.response), "data");
        var board = JsonTree.Value(JsonTree.Member(data, "board"));
        var chart = JsonTree.Value(JsonTree.Member(data, "chart"));
        return board switch
        {
            "top" => new CloseAnswer(true, board, chart, TopBoard),
            "chart" => new CloseAnswer(true, board, chart, OwnChartBoard),
            _ => new CloseAnswer(false, null, null, Unverified),
        };
    }
}
