namespace Kobu.Game.Account;

using System.Globalization;
using System.Text.Json.Nodes;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Json;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>
/// The login screen: signs in with a user name and password (remembered when asked), fills the
/// session state, asks for the default pet and the roster and opens the game scene.
/// </summary>
public sealed class UILoginController : Behaviour
{
    public static string NoInternet => Texts.Get("login.noInternet");
    public static string LoginFailed => Texts.Get("login.failed");
    public static string NoKobu => Texts.Get("login.noKobu");

    public UiButton? btn_Login;
    public UiText? txt_Noti;
    public UiInputField? userName;
    public UiInputField? passWord;
    public UiToggle? keepLogin;
    public SceneObject? objConnectWallet;
    public UiButton? metamaskLogin;
    public UiButton? trustwalletLogin;
    /// <summary>
    /// Mirrors the stored SaveLogin flag; OnLogin reads it when the answer arrives, so a toggle
    /// flipped during the request still counts.
    /// </summary>
    public bool isSaveLogin;

    public void LoginWithUsernamePassword()
    {
        // Checked before anything is built or sent, so an offline player gets the connection
        // notice at once and not a failed request.
        if (!Platform.IsNetworkReachable())
        {
            ShowNotice(NoInternet);
            return;
        }
        var body = JsonRecord.Write(new LoginRequest { username = userName?.Text ?? "", password = passWord?.Text ?? "" });
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            ShowNotice(LoginFailed);
            return;
        }
        _ = manager.SendRest(EndPoints.loginPlayer, null, body, RequestType.POST).For(this).Send(OnLogin, false);
    }

    public void saveLogin(bool isSave)
    {
        // Only the flag is stored here. The name and password are written by OnLogin, after the
        // server has accepted them.
        isSaveLogin = isSave;
        Platform.Settings.SetInt(LoginKeys.SaveLogin, isSave ? 1 : 0);
    }

    public void LoginWithMetamask()
    {
    }

    public void LoginWithTrustwallet()
    {
    }

    public static void GetPetDefault()
    {
        // Needs a signed-in session, because the request carries GlobalVar.authorizationInfo.
        // Without a dispatcher it only logs, and the chosen pet stays as it was.
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("Get All Pets Failed: no request dispatcher");
            return;
        }
        _ = manager.SendRest(EndPoints.getPetDefault, GlobalVar.authorizationInfo, null, RequestType.POST).Send(OnPetDefault, false);
    }

    public static void GetAllPet()
    {
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("Get All Pets Failed: no request dispatcher");
            return;
        }
        _ = manager.SendRest(EndPoints.getAllPets, GlobalVar.authorizationInfo, null, RequestType.POST).Send(OnRoster, false);
    }

    /// <summary>The text of a JSON string value without its quotes: the first and last character go.</summary>
    public static string Convert(string s) => s.Length >= 2 ? s[1..^1] : "";

    /// <summary>The session in a game server's sign-in answer; null when it holds none or cannot be read.</summary>
    public static LoginInfo? ReadSession(string body)
    {
        try
        {
            var info = MyUtilities.GetData<LoginInfo>(body);
            // The pattern fails for a null result as well as for a null or empty token, so a
            // caller that gets a non-null value can rely on a token being there.
            return info is { access_token.Length: > 0 } ? info : null;
        }
        catch (System.Text.Json.JsonException ex)
        {
            Debug.LogWarning("The sign-in answer could not be read: " + ex.Message);
            return null;
        }
    }

    protected override void Awake()
    {
        btn_Login?.AddListener(LoginWithUsernamePassword);
        metamaskLogin?.AddListener(LoginWithMetamask);
        trustwalletLogin?.AddListener(LoginWithTrustwallet);
    }

    protected override void Start()
    {
        MovePasswordOutOfSettings();
        var settings = Platform.Settings;
        isSaveLogin = settings.GetInt(LoginKeys.SaveLogin, 0) != 0;
        keepLogin?.SetIsOnWithoutNotify(isSaveLogin);
        if (isSaveLogin)
        {
            var name = settings.GetString(LoginKeys.UserName, "");
            var password = Platform.Credentials.Get(LoginKeys.PassWord, "");
            userName?.SetTextWithoutNotify(name);
            passWord?.SetTextWithoutNotify(password);
            if (name.Length > 0 && password.Length > 0)
            {
                LoginWithUsernamePassword();
            }
            else
            {
                settings.SetInt(LoginKeys.SaveLogin, 0);
                keepLogin?.SetIsOnWithoutNotify(false);
                isSaveLogin = false;
            }
        }
        if (keepLogin is not null)
        {
            keepLogin.OnValueChanged += saveLogin;
        }
        // The error answers the last try; once the player types again it no longer applies.
        if (userName is not null)
        {
            userName.OnValueChanged += HideNotice;
        }
        if (passWord is not null)
        {
            passWord.OnValueChanged += HideNotice;
        }
        Observer.Instance?.AddObserver(ObserverKey.AccountCreated, new CallBackObserver(this, OnAccountCreated));
    }

    protected override void OnDestroy()
    {
        Observer.Instance?.RemoveObserver(ObserverKey.AccountCreated, new CallBackObserver(this, OnAccountCreated));
    }

    /// <summary>A new account: an error about an earlier sign-in no longer applies.</summary>
    private void OnAccountCreated(object? created) => HideNotice("");

    /// <summary>An older build kept the password in the settings; it belongs in the secure store.</summary>
    private static void MovePasswordOutOfSettings()
    {
        var settings = Platform.Settings;
        if (!settings.HasKey(LoginKeys.PassWord))
        {
            return;
        }
        var old = settings.GetString(LoginKeys.PassWord, "");
        var credentials = Platform.Credentials;
        // A password already in the credentials store wins; the old one is copied only when it is
        // not empty and the store has none.
        if (old.Length > 0 && !credentials.Has(LoginKeys.PassWord))
        {
            credentials.Set(LoginKeys.PassWord, old);
        }
        // Deleted last, so an exception while storing leaves the old copy in place. Once the key
        // is gone, later starts return at the check above.
        settings.DeleteKey(LoginKeys.PassWord);
    }

    private void OnLogin(RequestBase request)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Login Res -- Code: {0}  -- Data: {1}", request.responseCode, SecretMask.MaskJson(request.response)));
        if (request.responseCode == 200)
        {
            // A 200 whose body holds no readable session would open the game signed out, where every call fails.
            if (ReadSession(request.response) is not { } session)
            {
                // An answer the game cannot read is the server's fault, not a wrong password.
                ShowNotice(RequestBase.NotResponding);
                return;
            }
            GlobalVar.LoginInfo(session);
            if (isSaveLogin)
            {
                Platform.Settings.SetString(LoginKeys.UserName, userName?.Text ?? "");
                Platform.Credentials.Set(LoginKeys.PassWord, passWord?.Text ?? "");
            }
            GetPetDefault();
            GetAllPet();
            World.Scenes.LoadScene(SceneIndex.Game);
            return;
        }
        ShowNotice(request.responseCode switch
        {
            422 => MyUtilities.GetMessageError(request.response),
            // No answer at all, or a failing server: telling the player the password is wrong would mislead.
            0 or >= 500 => RequestBase.NotResponding,
            _ => LoginFailed,
        });
    }

    private void HideNotice(string typed)
    {
        // The notice is the text's parent object, so hiding it takes the whole panel away. The
        // typed text is not used; the parameter only fits the event.
        if (txt_Noti?.Transform.Parent is { } panel && panel.SceneObject.ActiveSelf)
        {
            panel.SceneObject.SetActive(false);
        }
    }

    private void ShowNotice(string text)
    {
        if (txt_Noti is null)
        {
            return;
        }
        // The text is set before the panel is activated, so the panel does not appear with an
        // earlier message.
        txt_Noti.Text = text;
        txt_Noti.Transform.Parent?.SceneObject.SetActive(true);
    }

    private static void OnPetDefault(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Get All Pets Failed: " + request.err);
            return;
        }
        // A failed request has returned above and keeps the earlier choice. The result here may be
        // null, in which case an empty line is logged.
        GlobalVar.petChosen = MyUtilities.GetData<PetInfo>(request.response);
        Debug.Log(GlobalVar.petChosen?.design_id ?? "");
    }

    private static void OnRoster(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Get All Pets Failed: " + request.err);
            return;
        }
        Debug.Log(request.response);
        if (!HasPets(request.response))
        {
            PopUp.Instance?.ShowPopUp<PopupNotice>(PopUpName.Notice, false)
                .SetupText(NoKobu, () => PopUp.Instance?.ClosePopUp(PopUpName.PopUpLoading));
            return;
        }
        World.Current.Scenes.LoadScene(SceneIndex.Game);
        GlobalVar.listPetBuy = ReadRoster(request.response);
    }

    /// <summary>Whether a roster answer's "data" is an array with at least one element.</summary>
    public static bool HasPets(string body)
    {
        var data = JsonTree.Member(JsonTree.Parse(body), "data");
        return data is JsonArray && JsonTree.Count(data) > 0;
    }

    /// <summary>The pets of a roster answer in array order; an element without a numeric batch is left out.</summary>
    public static List<PetBuy> ReadRoster(string body)
    {
        var data = JsonTree.Member(JsonTree.Parse(body), "data");
        var n = data is JsonArray ? JsonTree.Count(data) : 0;
        Debug.Log("num pet : " + n.ToString(CultureInfo.InvariantCulture));
        var roster = new List<PetBuy>(n);
        for (var i = 0; i < n; i++)
        {
            var element = JsonTree.Element(data, i);
            var batchNode = JsonTree.Member(element, "batch_id");
            var batch = Convert(JsonTree.Text(batchNode));
            var token = Convert(JsonTree.Text(JsonTree.Member(element, "token_id")));
            Debug.Log("token_id : " + token);
            // Only a JSON string loses exactly its quotes; a bare number 123 would turn into pet 2.
            if (batchNode?.GetValueKind() != System.Text.Json.JsonValueKind.String
                || !int.TryParse(batch, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var design))
            {
                // The roster never holds an entry without a number.
                Debug.LogWarning($"Roster entry {i} has no numeric batch_id and is left out.");
                continue;
            }
            roster.Add(new PetBuy { id = design, token_id = token });
        }
        return roster;
    }
}
