namespace Kobu.Game.Net;

using Kobu.Engine.Diagnostics;

/// <summary>The session state every screen shares: the sign-in, its authorization, the roster and the chosen pet.</summary>
public static class GlobalVar
{
    public static AuthorizationInfo? authorizationInfo;
    public static LoginInfo? loginInfo;
    public static List<PetBuy> listPetBuy = new();
    public static PetInfo? petChosen;

    /// <summary>Stores the sign-in record and builds the authorization sent with every later request.</summary>
    public static void LoginInfo(LoginInfo? value)
    {
        loginInfo = value;
        if (value is null)
        {
            // A sign-in answer without its record leaves the session signed out rather than half set.
            authorizationInfo = null;
            Debug.LogWarning("The sign-in answer held no session record.");
            return;
        }
        authorizationInfo = new AuthorizationInfo(value.token_type, value.access_token);
    }

    public static bool CheckAccountExistence() => !string.IsNullOrEmpty(loginInfo?.user?.username);

    /// <summary>Forgets the session: a sign-out does this, and a new process starts this way.</summary>
    public static void Reset()
    {
        authorizationInfo = null;
        loginInfo = null;
        listPetBuy = new List<PetBuy>();
        petChosen = null;
    }
}
