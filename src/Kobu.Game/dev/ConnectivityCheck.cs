namespace Kobu.Game.Dev;

using System.Collections;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Net;

/// <summary>
/// A diagnostic for the two ways the game sends requests: when it starts, it asks the configured server for an
/// address that does not exist once through the engine's web request and once through the dispatcher, and logs
/// whether each raised an error. Only a game started with --dev has it.
/// </summary>
public sealed class ConnectivityCheck : Behaviour
{
    public const string NotFoundPath = "kobu/connectivity-check/not-found";
    public const string WebRequestLine = "Connectivity check, web request: ";
    public const string DispatcherLine = "Connectivity check, dispatcher request: ";

    /// <summary>The selected server's base address, without a trailing "/".</summary>
    public string serverUrl = "";

    protected override void Start()
    {
        StartCoroutine(ThroughWebRequest());
        if (NetworkManager.Instance is { } manager)
        {
            _ = manager.SendRest(NotFoundPath, null, null, RequestType.GET).Send(r => Debug.Log(DispatcherLine + Outcome(r.err, r.responseCode)), false);
        }
        else
        {
            Debug.LogWarning(DispatcherLine + "no request dispatcher in this scene");
        }
    }

    public static string Outcome(string? error, long status) =>
        error is null ? $"no error (HTTP {status})" : $"an error was raised ({error})";

    private IEnumerator ThroughWebRequest()
    {
        var request = new WebRequest(serverUrl.TrimEnd('/') + "/" + NotFoundPath, "GET");
        yield return request.SendAsync();
        Debug.Log(WebRequestLine + Outcome(request.Error, request.ResponseCode));
    }
}
