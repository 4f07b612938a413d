namespace Kobu.Game.Menu;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;
using Kobu.Game.Net;

/// <summary>
/// Asks the server for the player's pets each time the showroom opens, so pets granted while the game
/// runs show at once; until the answer comes the showroom shows the roster of the sign-in.
/// </summary>
public sealed class ShowroomRoster : Behaviour
{
    public Controller? controller;

    /// <summary>Whether the roster answer of this visit has come and been shown.</summary>
    public bool Refreshed { get; private set; }

    protected override void Start()
    {
        if (controller is not { haveLogin: true } || NetworkManager.Instance is not { } manager || GlobalVar.authorizationInfo is null)
        {
            return;
        }
        // Not blocking: the pets already known can be posed while the list is fetched.
        _ = manager.SendRest(EndPoints.getAllPets, GlobalVar.authorizationInfo, null, RequestType.POST, blocking: false).For(this).Send(OnRoster, false);
    }

    private void OnRoster(RequestBase request)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Get All Pets Failed: " + request.err);
            return;
        }
        List<PetBuy> roster;
        try
        {
            // As at sign-in, an answer that lists no pet leaves the roster as it was.
            if (!UILoginController.HasPets(request.response))
            {
                Refreshed = true;
                return;
            }
            roster = UILoginController.ReadRoster(request.response);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Debug.LogError("Get All Pets Failed: the answer could not be read: " + ex.Message);
            return;
        }
        controller?.SetRoster(roster);
        Refreshed = true;
    }
}
