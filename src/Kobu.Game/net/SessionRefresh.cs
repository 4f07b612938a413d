namespace Kobu.Game.Net;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;

/// <summary>
/// Renews the session when the access token has expired mid-play, so a long session never drops
/// a result: the refresh token is swapped for new tokens once, and every call that met the expiry
/// meanwhile waits for that one swap (a refresh token works only once).
/// </summary>
public static class SessionRefresh
{
    private static List<Action<bool>>? _waiting;

    public static bool CanRefresh => !string.IsNullOrEmpty(GlobalVar.loginInfo?.refresh_token);

    /// <summary>Runs <paramref name="done"/> on the main thread with whether the session was renewed.</summary>
    public static void Refresh(NetworkManager manager, Action<bool> done)
    {
        if (_waiting is not null)
        {
            _waiting.Add(done);
            return;
        }

        _waiting = [done];
        _ = RunAsync(manager);
    }

    private static async Task RunAsync(NetworkManager manager)
    {
        var body = JsonRecord.Write(new RefreshInfo { refresh_token = GlobalVar.loginInfo?.refresh_token ?? "" });
        var renewed = false;
        await manager.SendRest(EndPoints.refreshToken, null, body, RequestType.POST)
            .Send(request => renewed = request.responseCode == 200 && Apply(request.response), false);
        // Also when the server never answered: the waiting calls hear "no" rather than wait for ever.
        if (!renewed)
        {
            Debug.LogWarning("The session could not be renewed: sign in again.");
        }

        var callers = _waiting ?? [];
        _waiting = null;
        foreach (var caller in callers)
        {
            caller(renewed);
        }
    }

    private static bool Apply(string response)
    {
        var data = JsonTree.Member(JsonTree.Parse(response), "data");
        var access = JsonTree.Value(JsonTree.Member(data, "access_token"));
        var refresh = JsonTree.Value(JsonTree.Member(data, "refresh_token"));
        if (access.Length == 0 || refresh.Length == 0 || GlobalVar.loginInfo is not { } login)
        {
            return false;
        }

        login.access_token = access;
        login.refresh_token = refresh;
        login.token_type = JsonTree.Value(JsonTree.Member(data, "token_type")) is { Length: > 0 } type ? type : login.token_type;
        GlobalVar.LoginInfo(login);
        return true;
    }

    /// <summary>Forgets a refresh in flight (tests, sign-out).</summary>
    public static void Reset() => _waiting = null;
}
