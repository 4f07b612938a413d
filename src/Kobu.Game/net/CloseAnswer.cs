namespace Kobu.Game.Net;

using Kobu.Engine.Json;

/// <summary>
/// The server's answer to a run's close: its status (0 when none came), the board it kept the run on
/// ("top" for the shipped song, "chart" for a chart of the player's own, none when it did not check
/// the run), the chart's identity, and the reason it gave for a refusal.
/// </summary>
public sealed record CloseAnswer(long Status, string? Board, string? Chart, string Reason)
{
    public static CloseAnswer Of(RequestBase request)
    {
        try
        {
            return Read(request);
        }
        catch (System.Text.Json.JsonException)
        {
            return new CloseAnswer(request.responseCode, null, null, "");
        }
    }

    private static CloseAnswer Read(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            var reason = request.responseCode == 422 && request.response.Length > 0 ? MyUtilities.GetMessageError(request.response) : "";
            return new CloseAnswer(request.responseCode, null, null, reason);
        }
        var data = JsonTree.Member(JsonTree.Parse(request.response), "data");
        var board = JsonTree.Value(JsonTree.Member(data, "board"));
        var chart = JsonTree.Value(JsonTree.Member(data, "chart"));
        return new CloseAnswer(200, board.Length > 0 ? board : null, chart.Length > 0 ? chart : null, "");
    }
}
