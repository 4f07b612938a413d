/*
 * Requests the scoreboard whenever the popup is enabled and shows the answer in a growing pool of
 * rows. ShowLeaderboard sends the request and OnScoreboard handles the reply later, so the old
 * rows stay visible until a 200 answer arrives, and a failed request leaves them unchanged. Rows
 * are added when the list outgrows the pool and hidden when it shrinks.
 */
namespace Kobu.Game.Leaderboard;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>The scoreboard popup: fetches the server's list each time it is shown and lays it out in reused rows.</summary>
public sealed class LeaderBoardController : Behaviour
{
    public RankItem? itemTemplate;
    public Transform? contentTrans;
    public List<RankItem> rankItems = new();
    public UiButton? btnClose;

    public void ShowLeaderboard()
    {
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("GetScoreBoard Failed: no request dispatcher");
            return;
        }
        _ = manager.SendRest(EndPoints.getScoreboard, GlobalVar.authorizationInfo, null, RequestType.POST).Send(OnScoreboard, false);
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
        var list = MyUtilities.GetDataListFromSever<UserScore>(request.response);
        foreach (var row in rankItems)
        {
            row.SceneObject.SetActive(false);
        }
        // With 3 rows and 5 scores this adds 2 copies. Without a template the pool cannot grow,
        // and the last loop's second bound then drops the scores that have no row.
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
            // Positions shown to the player start at 1, so index 0 becomes rank 1. The text is set
            // before the row is shown.
            rankItems[j].SetInfo(j + 1, list[j]);
            rankItems[j].SceneObject.SetActive(true);
        }
    }
}
