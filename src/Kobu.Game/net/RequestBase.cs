namespace Kobu.Game.Net;

using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Ui;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>
/// One HTTP exchange with the game server: built, sent once, handed to its completion callback,
/// after which the loading popup is closed.
/// </summary>
public class RequestBase
{
    public static string NotResponding => Texts.Get("net.notResponding");

    protected readonly WebRequest request;

    private Behaviour? _owner;

    /// <summary>A body-less request: always a GET.</summary>
    public RequestBase(string url, AuthorizationInfo? authorization = null)
    {
        request = new WebRequest(url, "GET");
        SetAuthorization(authorization);
    }

    /// <summary>A request with a JSON body; an empty body is sent as a POST whatever the type says.</summary>
    public RequestBase(string url, string? postData, AuthorizationInfo? authorization = null, RequestType requestType = RequestType.POST)
    {
        if (string.IsNullOrEmpty(postData))
        {
            request = new WebRequest(url, "POST") { UploadBody = Array.Empty<byte>() };
        }
        else
        {
            request = new WebRequest(url, requestType.ToString()) { UploadBody = Encoding.UTF8.GetBytes(postData) };
        }
        SetAuthorization(authorization);
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
    }

    public string url => request.Url;

    public string method => request.Method;

    public string response => request.DownloadedText;

    public long responseCode => request.ResponseCode;

    public string? err => request.Error;

    public bool isDone => request.IsDone;

    public float progress => request.Progress;

    public IReadOnlyList<KeyValuePair<string, string>> headers => request.RequestHeaders;

    public RequestBase setHeader(string name, string value)
    {
        request.SetRequestHeader(name, value);
        return this;
    }

    public void onRequestComplete(Action<RequestBase> action) => action(this);

    /// <summary>
    /// Ties the callback to the component that asked: once that component's scene is gone the answer
    /// is dropped, never applied to whatever scene is showing by then.
    /// </summary>
    public RequestBase For(Behaviour owner)
    {
        _owner = owner;
        return this;
    }

    /// <summary>Starts the exchange and returns at once; the callback runs on the main thread when it ends.</summary>
    public async Task<RequestBase> Send(Action<RequestBase>? onDone = null, bool isMultiThread = false)
    {
        await request.SendAsync();
        if (request.IsDone)
        {
            try
            {
                if (_owner is { IsDestroyed: true })
                {
                    Debug.Log($"The answer to {request.Method} {PathOf(request.Url)} came after its screen closed; it is dropped.");
                }
                else if (onDone is not null)
                {
                    onRequestComplete(onDone);
                }
            }
            catch (Exception ex)
            {
                // A failing callback ends only itself; the loading popup still closes so nothing sticks.
                Debug.LogError($"Request callback failed ({request.Method} {PathOf(request.Url)}): {ex.GetType().Name}: {ex.Message}");
            }
            if (!isMultiThread)
            {
                PopUp.Instance?.ClosePopUp(PopUpName.PopUpLoading);
            }
        }
        else
        {
            var queue = MainThreadQueue.wkr;
            if (queue is null)
            {
                Debug.LogError(NotResponding);
            }
            else
            {
                queue.AddJob(ShowNotResponding);
            }
        }
        return this;
    }

    private static void ShowNotResponding()
    {
        Debug.LogError(NotResponding);
        var popups = PopUp.Instance ?? throw new InvalidOperationException("No popup manager.");
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice, false);
        notice.SetupText(NotResponding, () => PopUp.Instance?.ClosePopUp(PopUpName.PopUpLoading));
    }

    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;

    private void SetAuthorization(AuthorizationInfo? authorization)
    {
        if (authorization is not null)
        {
            request.SetRequestHeader("Authorization", authorization.tokenType + " " + authorization.accessToken);
        }
    }
}
