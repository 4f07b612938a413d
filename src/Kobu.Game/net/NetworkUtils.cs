namespace Kobu.Game.Net;

using System.Globalization;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Game.Ui;

/// <summary>The four calls of a game's life on the server; outcomes arrive later in their callbacks.</summary>
public static class NetworkUtils
{
    public static void CreateGame()
    {
        var pet = GlobalVar.petChosen;
        if (pet is null)
        {
            Debug.LogError("Create Game Failed: no pet is chosen");
            return;
        }
        var body = JsonRecord.Write(new CreateGameInfo { id = pet.id });
        _ = Send(EndPoints.createGame, body, RequestType.POST, OnCreateGame, blocking: false);
    }

    /// <summary>Reports the run's result; the task ends when the server answered or the send gave up.</summary>
    /// <param name="replay">The run's replay file in base64, which the server judges the run from.</param>
    /// <param name="onAnswer">Given the answered request, after the game's own handling of it.</param>
    public static Task CompleteGame(int score, bool isComplete = true, string? replay = null, Action<RequestBase>? onAnswer = null)
    {
        var info = new CompleteGameInfo
        {
            game_id = GamePlayManager.Instance?.IdGamePlaying,
            id = GlobalVar.petChosen?.id,
            score = score,
            game_status = "win",
            replay = replay,
        };
        if (!isComplete)
        {
            info.game_status = "loose";
            info.score = 0;
        }
        return Send(EndPoints.completeGame, JsonRecord.Write(info), RequestType.PUT, request =>
        {
            OnCompleteGame(request);
            onAnswer?.Invoke(request);
        }, blocking: false);
    }

    public static void GetDiamond() => _ = Send(EndPoints.getDiamond, null, RequestType.GET, OnGetDiamond);

    /// <param name="done">Told whether the server took the pet, once the call has ended.</param>
    public static void SetPetDefault(string token_id, int id, Action<bool>? done = null)
    {
        Debug.Log(token_id);
        var body = JsonRecord.Write(new PetDf { token_id = token_id });
        _ = SetAndTell();

        async Task SetAndTell()
        {
            var answered = false;
            await Send(EndPoints.setPetDefault, body, RequestType.PUT, request =>
            {
                answered = true;
                OnPetDefaultSet(request, token_id, id, done);
            });
            // A call that got no answer in time has no callback; the screen waiting on it hears so too.
            if (!answered)
            {
                done?.Invoke(false);
            }
        }
    }

    private static void OnPetDefaultSet(RequestBase request, string token_id, int id, Action<bool>? done)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError(request.err ?? "");
            done?.Invoke(false);
            return;
        }
        if (GlobalVar.petChosen is not null)
        {
            GlobalVar.petChosen.design_id = id.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            GlobalVar.petChosen = new PetInfo { design_id = id.ToString(CultureInfo.InvariantCulture) };
        }
        Debug.Log("set pet default : " + token_id);
        done?.Invoke(true);
    }

    /// <summary>Ends the session on the server too; the request goes out without the loading popup, as the screen is leaving.</summary>
    public static void SignOut()
    {
        var manager = NetworkManager.Instance;
        var authorization = GlobalVar.authorizationInfo;
        SessionRefresh.Reset();
        if (manager is null || authorization is null || manager.DefineServer.Length == 0)
        {
            return;
        }
        var request = new RequestBase(manager.DefineServer + "/" + EndPoints.logout, "", authorization);
        _ = request.Send(done =>
        {
            if (done.responseCode != 200)
            {
                Debug.LogWarning("The server did not end the session: " + done.err);
            }
        }, true);
    }

    /// <summary>Sends the call; the task ends when its answer was handled (after a renewal and a second try, if one was needed) or the send gave up.</summary>
    /// <param name="blocking">False for a run's own calls: their loading popup lets every tap through to the run.</param>
    private static async Task Send(string endPoint, string? body, RequestType type, Action<RequestBase> onDone, bool renewed = false, bool blocking = true)
    {
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("No request dispatcher is running: " + endPoint);
            return;
        }
        Task? retry = null;
        await manager.SendRest(endPoint, GlobalVar.authorizationInfo, body, type, blocking).Send(request =>
        {
            // An access token that expired during play is renewed and the call made again, once.
            if (request.responseCode == 401 && !renewed && SessionRefresh.CanRefresh)
            {
                var again = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                retry = again.Task;
                SessionRefresh.Refresh(manager, ok =>
                {
                    if (ok)
                    {
                        _ = Send(endPoint, body, type, onDone, renewed: true, blocking).ContinueWith(_ => again.TrySetResult(), TaskScheduler.Default);
                    }
                    else
                    {
                        onDone(request);
                        again.TrySetResult();
                    }
                });
                return;
            }
            onDone(request);
        }, false);
        if (retry is not null)
        {
            await retry;
        }
    }

    private static void OnCreateGame(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Create Game Failed: " + request.err);
            return;
        }
        var game = MyUtilities.GetData<ResponeCreateGameInfo>(request.response);
        if (game is null || string.IsNullOrEmpty(game.id))
        {
            Debug.LogError("Create Game Failed: the answer names no game");
            return;
        }
        var manager = GamePlayManager.Instance;
        if (manager is not null)
        {
            manager.IdGamePlaying = game.id;
        }
    }

    private static void OnCompleteGame(RequestBase request)
    {
        if (request.responseCode == 200)
        {
            Debug.Log("Game Complete: " + request.response);
        }
        else
        {
            Debug.LogError("Game Complete Failed: " + request.err);
        }
    }

    private static void OnGetDiamond(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Game Diamond Failed: " + request.err);
            return;
        }
        Debug.Log("Game Diamond: " + request.response);
        var totalText = JsonTree.Text(JsonTree.Member(JsonTree.Member(JsonTree.Parse(request.response), "data"), "total")).Trim('"');
        // The total grows by 10,000 a win: past about 214,000 wins it no longer fits in 32 bits.
        var total = long.Parse(totalText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var observer = Observer.Instance;
        observer?.Notify(ObserverKey.UpdateDiamond, total);
        observer?.Notify(ObserverKey.UpdateDiamondWin, total);
    }
}
