namespace Kobu.Game.Net;

/// <summary>The sign-in and account-creation body.</summary>
public sealed class LoginRequest
{
    public string username = "";
    public string password = "";

    /// <summary>Never the password: this record may reach a log through string formatting.</summary>
    public override string ToString() => $"{username} / ***";
}
