namespace Kobu.Game.Net;

/// <summary>The game server's paths; the dispatcher adds the base URL and the leading "/".</summary>
public static class EndPoints
{
    public const string prepareLogin = "api/public/game/prepare_login?address={0}";
    public const string loginWallet = "api/public/game/login_wallet";
    public const string loginPlayer = "api/public/game/login_player";
    public const string refreshToken = "api/public/game/refresh_token";
    public const string logout = "api/game/account/logout";
    public const string createAccount = "api/game/account/create";
    public const string createGame = "api/game/create_game";
    public const string completeGame = "api/game/complete_game";
    public const string claimable = "api/game/claimable";
    public const string claim = "api/game/claim";
    public const string getAllPets = "api/game/allPets";
    public const string getScoreboard = "api/game/scoreboard";

    /// <summary>One chart's board, followed by the chart's identity: its best verified scores and the caller's own place.</summary>
    public const string chartScoreboard = "api/game/scoreboard/chart/";
    public const string getDiamond = "api/game/claimable";
    public const string getPetDefault = "api/game/pet/default";
    public const string setPetDefault = "api/game/pet/default";

    /// <summary>The prepare-login path for a wallet address, escaped so the address cannot change the query.</summary>
    public static string PrepareLogin(string address) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, prepareLogin, Uri.EscapeDataString(address ?? ""));
}
