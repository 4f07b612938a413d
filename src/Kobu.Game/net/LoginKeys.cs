namespace Kobu.Game.Net;

/// <summary>Where the remembered sign-in lives: two settings and one credential.</summary>
public static class LoginKeys
{
    public const string SaveLogin = "saveLogin";
    public const string UserName = "userName";
    public const string PassWord = "passWord";
}
