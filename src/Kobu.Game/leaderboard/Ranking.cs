namespace Kobu.Game.Leaderboard;

using System.Collections;
using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;

/// <summary>
/// The older service's user ranking in a fixed block of rows, fetched once when the block starts.
/// A failed fetch leaves the rows as they were.
/// </summary>
public sealed class Ranking : Behaviour
{
    public List<ObjRank> listObjRank = new();
    public List<Rank> listRank = new();
    public ResponseRank? res;
    public OlderServiceSettings older = new();

    /// <summary>True once a fetch has ended, however it ended.</summary>
    public bool Fetched { get; private set; }

    public IEnumerator GetRank()
    {
        var request = BuildRequest();
        yield return request.SendAsync();
        Fetched = true;
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Debug.Log("_uwr.error: " + request.Error);
            yield break;
        }
        var text = request.DownloadedText;
        Debug.Log("INFO RANKING : " + SecretMask.MaskJson(text));
        try
        {
            res = JsonRecord.Read<ResponseRank>(text);
            var users = res?.data ?? throw new FormatException("The user list answer holds no \"data\" list.");
            listRank.Clear();
            foreach (var user in users)
            {
                listRank.Add(new Rank { name = user.username, point = user.score });
            }
            ShowRank();
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException)
        {
            Debug.Log(ex.Message);
        }
    }

    /// <summary>The user-list request with its headers in order.</summary>
    public WebRequest BuildRequest()
    {
        var request = new WebRequest(older.UserUrl + "/api/users", "GET");
        request.SetRequestHeader(OlderHeaders.ApiKey, older.ApiKey);
        OlderHeaders.AddCrossOrigin(request);
        return request;
    }

    public void ShowRank()
    {
        for (var i = 0; i < listObjRank.Count && i < listRank.Count; i++)
        {
            var rank = listRank[i];
            listObjRank[i].Show((i + 1).ToString(CultureInfo.InvariantCulture) + ". " + rank.name, rank.point.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Start() => StartCoroutine(GetRank());
}
