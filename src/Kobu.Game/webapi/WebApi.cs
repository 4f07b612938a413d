namespace Kobu.Game.WebApi;

using System.Globalization;
using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Json;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Game.Ui;

/// <summary>
/// A second web-API client, on its own: calls wait in a queue and go out from the frame hook one at a
/// time, at least <see cref="Spacing"/> real seconds apart. It keeps a user session's token in the
/// credential store (a secret, not a plain setting) and sends it with each call.
/// </summary>
public sealed class WebApi : SingletonMono<WebApi>
{
    public const double Spacing = 0.1;
    public const int QueueWarningAbove = 10;
    public const string TokenKey = "webApiSessionToken";
    public const string LoginPath = "/users/login";
    public const string LogoutPath = "/users/logout";

    /// <summary>The service's base address, without a trailing "/".</summary>
    public string baseUrl = "";

    private readonly Queue<WebApiCall> _queue = new();
    private WebApiCall? _running;
    private double _lastSentAt = double.NegativeInfinity;

    public static WebApi? Instance => instance;

    public int Queued => _queue.Count;

    public bool Busy => _running is not null;

    public bool HasSession => Platform.Credentials.Has(TokenKey);

    /// <summary>Raised as each call is sent, with the request as it goes out.</summary>
    public event Action<WebApiCall, WebRequest>? Sent;

    public void Get(string path, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, Action<string>? onSuccess = null, Action<string>? onError = null, Action? onComplete = null) =>
        Enqueue(new WebApiCall(WebApiMethod.GET, path, parameters ?? []) { OnSuccess = onSuccess, OnError = onError, OnComplete = onComplete });

    public void Post(string path, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, Action<string>? onSuccess = null, Action<string>? onError = null, Action? onComplete = null) =>
        Enqueue(new WebApiCall(WebApiMethod.POST, path, parameters ?? []) { OnSuccess = onSuccess, OnError = onError, OnComplete = onComplete });

    /// <summary>Signs in; on success the answer's session token is kept and sent with later calls.</summary>
    public void Login(string username, string password, Action<string>? onSuccess = null, Action<string>? onError = null, Action? onComplete = null)
    {
        Post(LoginPath, [new("username", username), new("password", password)],
            body =>
            {
                var token = ReadToken(body);
                if (token.Length == 0)
                {
                    onError?.Invoke("The sign-in answer holds no session token.");
                    return;
                }
                Platform.Credentials.Set(TokenKey, token);
                onSuccess?.Invoke(body);
            },
            onError, onComplete);
    }

    /// <summary>Signs out: the token is forgotten once the service has answered, whatever it answered.</summary>
    public void Logout(Action<string>? onSuccess = null, Action<string>? onError = null, Action? onComplete = null)
    {
        Post(LogoutPath, null, onSuccess, onError, () =>
        {
            Platform.Credentials.Delete(TokenKey);
            onComplete?.Invoke();
        });
    }

    public void Enqueue(WebApiCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _queue.Enqueue(call);
        if (_queue.Count > QueueWarningAbove)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "WebApi: {0} requests are waiting to be sent.", _queue.Count));
        }
    }

    /// <summary>The request a call becomes: parameters escaped into the query or a form body, the session token added.</summary>
    public WebRequest BuildRequest(WebApiCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var encoded = Encode(call.Parameters);
        var url = baseUrl + call.Path;
        WebRequest request;
        if (call.Method == WebApiMethod.GET)
        {
            request = new WebRequest(encoded.Length > 0 ? url + "?" + encoded : url, "GET");
        }
        else
        {
            request = new WebRequest(url, "POST") { UploadBody = Encoding.UTF8.GetBytes(encoded) };
            request.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded");
        }
        var token = Platform.Credentials.Get(TokenKey, "");
        if (token.Length > 0)
        {
            request.SetRequestHeader("Authorization", "Bearer " + token);
        }
        return request;
    }

    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in parameters)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }
            text.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return text.ToString();
    }

    protected override void OnAwake()
    {
    }

    protected override void Update()
    {
        if (_running is not null || _queue.Count == 0 || Kobu.Engine.Scenes.Time.RealSeconds - _lastSentAt < Spacing)
        {
            return;
        }
        var call = _queue.Dequeue();
        _running = call;
        _lastSentAt = Kobu.Engine.Scenes.Time.RealSeconds;
        _ = SendAsync(call);
    }

    private async Task SendAsync(WebApiCall call)
    {
        try
        {
            var request = BuildRequest(call);
            Sent?.Invoke(call, request);
            await request.SendAsync();
            if (request.Result == WebRequestResult.Success)
            {
                call.OnSuccess?.Invoke(request.DownloadedText);
            }
            else
            {
                var error = request.Error ?? "The request failed.";
                Debug.LogWarning("WebApi " + call.Path + ": " + error);
                call.OnError?.Invoke(error);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            // A failing callback ends only that call; the queue goes on.
            Debug.LogError("WebApi " + call.Path + ": " + ex.Message);
        }
        finally
        {
            try
            {
                call.OnComplete?.Invoke();
            }
            finally
            {
                _running = null;
            }
        }
    }

    private static string ReadToken(string body)
    {
        try
        {
            var root = JsonTree.Parse(body);
            return JsonTree.Value(JsonTree.Member(JsonTree.Member(root, "data"), "token"));
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }
}
