namespace Kobu.Game.Account;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>Keyboard habits of the login screen: the name has the focus, Enter moves on from it and signs in from the password.</summary>
public sealed class LoginKeyboard : Behaviour
{
    public UILoginController? login;

    protected override void Start()
    {
        if (login is null)
        {
            return;
        }
        if (login.userName is { } name)
        {
            name.Focus();
            name.OnSubmit += _ => login.passWord?.Focus();
        }
        if (login.passWord is { } password)
        {
            password.OnSubmit += _ => login.LoginWithUsernamePassword();
        }
    }
}
