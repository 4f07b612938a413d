namespace Kobu.Game.Net;

using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Game.Ui;

/// <summary>The one place where requests to the game server are made: URL building and the loading popup.</summary>
public sealed class NetworkManager : SingletonMonoDontDestroy<NetworkManager>
{
    public ServerSource _DefineServer = ServerSource.LOCAL;

    /// <summary>Local, dev and production, as the scene builder copied them from the start-up choice.</summary>
    public readonly List<string> urls = new(new ServerAddresses().All);

    public string DefineServer => urls[(int)_DefineServer];

    /// <param name="blocking">False for a run's own calls: the loading popup shows but lets every tap through to the run.</param>
    public RequestBase SendRest(string endPoint, AuthorizationInfo? authorization = null, string? postData = null, RequestType requestType = RequestType.POST, bool blocking = true)
    {
        if (PopUp.Instance is { } popups)
        {
            var wasShowing = popups.IsShowing(PopUpName.PopUpLoading);
            popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading, false).Hold(blocking, wasShowing);
        }
        ArgumentNullException.ThrowIfNull(endPoint);
        var path = CollapseDoubleSlashes(endPoint.StartsWith('/') ? endPoint : "/" + endPoint);
        var url = DefineServer + path;
        return postData is null
            ? new RequestBase(url, authorization)
            : new RequestBase(url, postData, authorization, requestType);
    }

    /// <summary>Every "//" becomes "/", in one left-to-right pass over non-overlapping pairs.</summary>
    public static string CollapseDoubleSlashes(string path)
    {
        var sb = new StringBuilder(path.Length);
        for (var i = 0; i < path.Length; i++)
        {
            if (path[i] == '/' && i + 1 < path.Length && path[i + 1] == '/')
            {
                sb.Append('/');
                i++;
                continue;
            }
            sb.Append(path[i]);
        }
        return sb.ToString();
    }

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(_instance, this))
        {
            Debug.Log("Game server: " + (DefineServer.Length == 0 ? "(none)" : DefineServer));
        }
    }
}
