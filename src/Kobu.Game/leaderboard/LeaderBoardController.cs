/*
 * Enabling the popup requests the top scores, while ShowChart switches the same rows to one
 * chart's board. Both take a fresh number from a shared counter, send their request and return;
 * the callback later parses the answer and passes the entries to Lay. The line for the player's
 * own rank is hidden by the first path and filled by the second. A failed answer is only logged,
 * so the rows stay as they were.
 */
namespace Kobu.Game.Leaderboard;

using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>The scoreboard popup: fetches the server's list each time it is shown and lays it out in reused rows.</summary>
public sealed class LeaderBoardController : Behaviour
{
    public RankItem? itemTemplate;
    public Transform? contentTrans;
    public List<RankItem> rankItems = new();
    public UiButton? btnClose;

    /// <summary>The caller's own place on a chart's board, under the list; hidden on the top scores.</summary>
    public UiText? txtMine;

    public static string NoChartYet => Texts.Get("scores.noChartYet");
    public static string NotOnChart => Texts.Get("scores.notOnChart");

    // Answers to an earlier page's request are dropped: the page shown is the one asked for last.
    private int _asked;

    public void ShowLeaderboard()
    {
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("GetScoreBoard Failed: no request dispatcher");
            return;
        }
        // The callback captures this number by value, so after two quick requests numbered 4 and
        // 5, answer 4 no longer matches the counter and is ignored.
        var asked = ++_asked;
        txtMine?.SceneObject.SetActive(false);
        _ = manager.SendRest(EndPoints.getScoreboard, GlobalVar.authorizationInfo, null, RequestType.POST).Send(request =>
        {
            if (asked == _asked)
            {
                OnScoreboard(request);
            }
        }, false);
    }

    /// <summary>The board of one chart (the song just played, as shipped or as the player recorded it), with the player's own rank.</summary>
    public void ShowChart(string? chart)
    {
        // Counted before the null check, so that an answer still on its way cannot overwrite the
        // empty board shown when there is no chart.
        var asked = ++_asked;
        if (chart is null)
        {
            Lay(new List<UserScore>());
            SetMine(NoChartYet);
            return;
        }
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("GetScoreBoard Failed: no request dispatcher");
            return;
        }
        _ = manager.SendRest(EndPoints.chartScoreboard + chart, GlobalVar.authorizationInfo, null, RequestType.POST).Send(request =>
        {
            if (asked == _asked)
            {
                OnChartBoard(request);
            }
        }, false);
    }

    protected override void Awake()
    {
        btnClose?.AddListener(() => PopUp.Instance?.CloseAllPopUp());
    }

    protected override void OnEnable() => ShowLeaderboard();

    private void OnScoreboard(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("GetScoreBoard Failed: " + request.err);
            return;
        }
        Lay(MyUtilities.GetDataListFromSever<UserScore>(request.response));
    }

    private void OnChartBoard(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("GetScoreBoard Failed: " + request.err);
            return;
        }
        var data = JsonTree.Member(JsonTree.Parse(request.response), "data");
        Lay(MyUtilities.GetDatas<UserScore>(JsonTree.Member(data, "entries")));
        var me = JsonTree.Member(data, "me");
        // A missing "me" member means the player has no entry on this board; the list above is
        // laid out either way.
        SetMine(me is null
            ? NotOnChart
            : Texts.Format("scores.mine", ("rank", JsonTree.Value(JsonTree.Member(me, "rank"))), ("score", JsonTree.Value(JsonTree.Member(me, "max_score")))));
    }

    private void SetMine(string text)
    {
        if (txtMine is not null)
        {
            txtMine.Text = text;
            txtMine.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Fills rows from the top and keeps spare ones hidden for reuse. With 3 rows and 5 scores, two
    /// are instantiated; a later list of 2 leaves rows 3 to 5 hidden.
    /// </summary>
    private void Lay(List<UserScore> list)
    {
        foreach (var row in rankItems)
        {
            row.SceneObject.SetActive(false);
        }
        // Without a template no row can be added, so the list is cut to the rows that exist; the
        // bounds of the last loop rely on this.
        while (rankItems.Count < list.Count && itemTemplate is not null)
        {
            rankItems.Add(World.Instantiate(itemTemplate, contentTrans ?? itemTemplate.Transform.Parent));
        }
        for (var j = list.Count; j < rankItems.Count; j++)
        {
            rankItems[j].SceneObject.SetActive(false);
        }
        for (var j = 0; j < list.Count && j < rankItems.Count; j++)
        {
            // The rank shown is the entry's place in the list, counted from 1, so the order of the
            // answer decides it.
            rankItems[j].SetInfo(j + 1, list[j]);
            rankItems[j].SceneObject.SetActive(true);
        }
    }
}
