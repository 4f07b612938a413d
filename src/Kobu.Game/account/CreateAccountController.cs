namespace Kobu.Game.Account;

using Kobu.Engine.Json;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>The account-creation popup: sends a new user name and password to the server and reports the outcome.</summary>
public sealed class CreateAccountController : Behaviour
{
    public static string Success => Texts.Get("account.created");
    public static string NoAnswer => Texts.Get("account.noAnswer");

    public UiButton? btn_CreateAccount;
    public UiInputField? userName;
    public UiInputField? passWord;
    public UiButton? btnClose;

    public void CreateAccount()
    {
        var name = userName?.Text ?? "";
        var body = JsonRecord.Write(new LoginRequest { username = name, password = passWord?.Text ?? "" });
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Notice(NoAnswer, null);
            return;
        }
        _ = manager.SendRest(EndPoints.createAccount, GlobalVar.authorizationInfo, body, RequestType.POST).For(this).Send(r => OnCreated(r, name), false);
    }

    protected override void Start()
    {
        btn_CreateAccount?.AddListener(CreateAccount);
        btnClose?.AddListener(() => PopUp.Instance?.ClosePopUp(this));
        // Enter moves on from the name, and sends from the last field.
        if (userName is not null)
        {
            userName.OnSubmit += _ => passWord?.Focus();
        }
        if (passWord is not null)
        {
            passWord.OnSubmit += _ => CreateAccount();
        }
    }

    protected override void OnEnable()
    {
        // Runs on each enabling, so a popup that is shown again starts with the cursor in the
        // name, unlike the listeners, which Start adds once.
        userName?.Focus();
    }

    private void OnCreated(RequestBase request, string name)
    {
        switch (request.responseCode)
        {
            case 200:
                PopUp.Instance?.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupSuccess(Success, () => PopUp.Instance?.ClosePopUp(this));
                // The sign-in screen behind drops an error about an earlier try and offers the new name.
                Observer.Instance?.Notify(ObserverKey.AccountCreated, name);
                break;
            case 422:
                Notice(MyUtilities.GetMessageError(request.response), null);
                break;
            default:
                // The player should learn that the server did not take the account.
                Notice(request.responseCode == 0 ? NoAnswer : Texts.Format("account.serverError", ("code", request.responseCode)), null);
                break;
        }
    }

    private static void Notice(string text, Action? onClose) =>
        PopUp.Instance?.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(text, onClose);
}
