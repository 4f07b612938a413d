namespace Kobu.Game.Dev;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Json;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>
/// A developer's shortcuts, reacting to released keys: Space opens the account-creation popup, C and X close
/// it, A asks the game server to prepare a wallet sign-in for a fixed test address and logs its "data".
/// The keys act even while a text field has the focus (the popup's own fields included): only a game
/// started with --dev has this script.
/// </summary>
public sealed class DevKeys : Behaviour
{
    public const string TestWallet = "0x1111111111111111111111111111111111111111";
    public const string FailurePrefix = "Prepare login failed: ";
    public const string DataPrefix = "Prepare login data: ";

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Space))
        {
            PopUp.Instance?.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount, false);
        }
        if (Input.GetKeyUp(Key.C) || Input.GetKeyUp(Key.X))
        {
            PopUp.Instance?.ClosePopUp(PopUpName.CreateAccount);
        }
        if (Input.GetKeyUp(Key.A))
        {
            PrepareLogin();
        }
    }

    public static void PrepareLogin()
    {
        if (NetworkManager.Instance is not { } manager)
        {
            Debug.LogError(FailurePrefix + "no request dispatcher");
            return;
        }
        _ = manager.SendRest(EndPoints.PrepareLogin(TestWallet), null, null, RequestType.GET).Send(OnPrepared, false);
    }

    private static void OnPrepared(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError(FailurePrefix + (request.err ?? "HTTP " + request.responseCode));
            return;
        }
        try
        {
            Debug.Log(DataPrefix + JsonTree.Text(JsonTree.Member(JsonTree.Parse(request.response), "data")));
        }
        catch (System.Text.Json.JsonException ex)
        {
            Debug.LogError(FailurePrefix + "the answer is not JSON (" + ex.Message + ")");
        }
    }
}
