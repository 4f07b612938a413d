namespace Kobu.Game.Account;

using System.Collections;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Loop;
using Kobu.Engine.Net;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>
/// The older login screen's controller: a token sign-in with the user name and the password on the
/// older account service, then the same sign-in on the game server (the services share their
/// accounts), so the game scene opens fully signed in; and the score update on the older service.
/// It outlives its scene, so later runs can write their scores under the signed-in name.
/// </summary>
public sealed class LoginController : Behaviour
{
    public const string DefaultUsername = "guest";
    public static string UsernameRequired => Texts.Get("classic.usernameRequired");
    public static string Unreachable => Texts.Get("classic.unreachable");
    public static string Unreadable => Texts.Get("classic.unreadable");
    public static string NoToken => Texts.Get("classic.noToken");
    public static string PasswordRequired => Texts.Get("classic.passwordRequired");
    public const float ScoreDelay = 0.5f;

    public static LoginController? instance;

    public UiInputField? inpUser;
    public UiInputField? inpPass;
    public UiButton? btnLogin;
    public TokenReponseWrong? tokenReponse;
    public TokenReponseCorrect? tokenReponseSuccess;
    public PanelNoti? noti;
    public string username = DefaultUsername;
    public OlderServiceSettings older = new();

    private bool _signingIn;
    private Task? _gameSignIn;

    /// <summary>The older service's token of the signed-in player; empty before a good token sign-in.</summary>
    public string AccessToken => tokenReponseSuccess?.access_token ?? "";

    /// <summary>Raised when a score update's request has ended, however it ended.</summary>
    public event Action<WebRequest>? ScoreUpdateEnded;

    /// <summary>The login button: the token sign-in with both inputs; an empty name is refused at once.</summary>
    public void ClickLogin()
    {
        var user = inpUser?.Text ?? "";
        Debug.Log("user : " + user);
        if (user.Length == 0)
        {
            noti?.ShowNoti(UsernameRequired);
            return;
        }
        if (_signingIn)
        {
            // A second press while the first sign-in is on its way would sign in twice.
            return;
        }
        StartCoroutine(SignInOnce(user, inpPass?.Text ?? ""));
    }

    /// <summary>Writes the score under the signed-in name, half a second of game time from now.</summary>
    public void UpdateScore(int point) => StartCoroutine(UpdatePoint(point));

    public IEnumerator UpdatePoint(int point)
    {
        var url = older.UserUrl + "/api/users/" + Uri.EscapeDataString(username);
        var body = new Score { score = point };
        yield return new WaitForSeconds(ScoreDelay);
        var request = BuildScoreRequest(url, body);
        yield return request.SendAsync();
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Debug.Log("_uwr.error: " + request.Error);
        }
        else
        {
            Debug.Log("Update Score : " + SecretMask.MaskJson(request.DownloadedText));
            Debug.Log("update done");
        }
        ScoreUpdateEnded?.Invoke(request);
    }

    /// <summary>The score update's PUT: the six headers in their order, then the player's own token.</summary>
    public WebRequest BuildScoreRequest(string url, Score body)
    {
        var json = JsonRecord.Write(body);
        Debug.Log(json);
        var request = new WebRequest(url, "PUT");
        request.SetUploadText(json);
        request.SetRequestHeader(OlderHeaders.ApiKey, older.ApiKey);
        request.SetRequestHeader("content-type", "application/json; charset=UTF-8");
        OlderHeaders.AddCrossOrigin(request);
        // The key alone would let anyone holding it set any score: the service wants the player's token too.
        if (AccessToken.Length > 0)
        {
            request.SetRequestHeader("Authorization", "Bearer " + AccessToken);
        }
        return request;
    }

    private IEnumerator SignInOnce(string user, string pass)
    {
        _signingIn = true;
        var routine = LoginByAccountRoutine(user, pass);
        while (routine.MoveNext())
        {
            yield return routine.Current;
        }
        // The game sign-in may end without its callback (no answer in time): the press is free again either way.
        if (_gameSignIn is { } game)
        {
            yield return game;
        }
        _gameSignIn = null;
        _signingIn = false;
    }

    public IEnumerator LoginByAccountRoutine(string user, string pass)
    {
        var info = new InfoAccount("password", "", "", "", "")
        {
            username = user,
            password = pass,
        };
        var request = BuildTokenRequest(info);
        yield return request.SendAsync();
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Debug.Log("_uwr.error: " + request.Error);
            // The player pressed the button: a silent failure would leave them waiting on nothing.
            noti?.ShowNoti(Unreachable);
            yield break;
        }
        var text = request.DownloadedText;
        Debug.Log("user: " + SecretMask.MaskJson(text));
        try
        {
            tokenReponse = JsonRecord.Read<TokenReponseWrong>(text) ?? new TokenReponseWrong();
            if (tokenReponse.message.Length > 0)
            {
                Debug.Log("login fail");
                noti?.ShowNoti(tokenReponse.message);
                // The name was most likely right: only the password is typed again.
                inpPass?.SetTextWithoutNotify("");
                inpPass?.Focus();
                yield break;
            }
            var success = JsonRecord.Read<TokenReponseCorrect>(text) ?? new TokenReponseCorrect();
            if (success.access_token.Length == 0)
            {
                // Without a token a later score update would be refused; say so rather than enter half signed in.
                Debug.LogWarning("The token answer holds neither a message nor a token.");
                noti?.ShowNoti(NoToken);
                yield break;
            }
            tokenReponseSuccess = success;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException)
        {
            Debug.Log(ex.Message);
            noti?.ShowNoti(Unreadable);
            yield break;
        }
        username = user;
        Debug.Log("login done");
        SignInToGame(user, pass);
    }

    /// <summary>The token request's POST: its five headers in order; the API key is not sent.</summary>
    public WebRequest BuildTokenRequest(InfoAccount info)
    {
        var request = new WebRequest(older.TokenUrl + "/api/auth/token.json", "POST");
        request.SetUploadText(JsonRecord.Write(info));
        request.SetRequestHeader("Content-Type", "application/json");
        OlderHeaders.AddCrossOrigin(request);
        return request;
    }

    protected override void Awake()
    {
        btnLogin?.AddListener(ClickLogin);
    }

    protected override void Start()
    {
        var previous = instance;
        instance = this;
        if (previous is not null && !ReferenceEquals(previous, this) && Objects.Exists(previous))
        {
            // One controller lives on: the new screen's takes over the signed-in name and token.
            username = previous.username;
            tokenReponseSuccess ??= previous.tokenReponseSuccess;
            World.Destroy(previous.SceneObject);
        }
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The game server's own sign-in with the same name and password, then the game scene.</summary>
    private void SignInToGame(string user, string pass)
    {
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            noti?.ShowNoti(UILoginController.LoginFailed);
            return;
        }
        var body = JsonRecord.Write(new LoginRequest { username = user, password = pass });
        _gameSignIn = manager.SendRest(EndPoints.loginPlayer, null, body, RequestType.POST).Send(OnGameLogin, false);
    }

    private void OnGameLogin(RequestBase request)
    {
        if (request.responseCode == 200 && UILoginController.ReadSession(request.response) is { } session)
        {
            GlobalVar.LoginInfo(session);
            UILoginController.GetPetDefault();
            UILoginController.GetAllPet();
            World.Scenes.LoadScene(SceneIndex.Game);
            return;
        }
        Debug.LogError("Game sign-in after the classic sign-in failed: " + request.err);
        noti?.ShowNoti(request.responseCode == 422 ? MyUtilities.GetMessageError(request.response) : UILoginController.LoginFailed);
    }
}
