namespace Kobu.Game.Account;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>
/// Keyboard habits of the older login screen: the name has the focus, Enter signs in from a filled
/// password (and first puts a shown notice away), Escape (or the pad's B) closes the notice and
/// otherwise goes back to the sign-in screen. Tab moves the focus as on every screen.
/// </summary>
public sealed class OlderLoginKeyboard : Behaviour
{
    public LoginController? login;

    /// <summary>Back to the game's own sign-in screen (the back button and Escape).</summary>
    public void Back() => World.Scenes.LoadScene(SceneIndex.Login);

    protected override void Start()
    {
        if (login is null)
        {
            return;
        }
        if (login.inpUser is { } name)
        {
            name.Focus();
            name.OnSubmit += _ => login.inpPass?.Focus();
        }
        if (login.inpPass is { } password)
        {
            password.OnSubmit += typed => Submit(typed);
        }
    }

    private void Submit(string password)
    {
        if (login is null)
        {
            return;
        }
        // The Enter after a refusal answers the notice; it must not send the form the refusal emptied.
        if (login.noti is { } noti && noti.SceneObject.ActiveSelf)
        {
            noti.SceneObject.SetActive(false);
            return;
        }
        if (password.Length == 0)
        {
            login.noti?.ShowNoti(LoginController.PasswordRequired);
            return;
        }
        login.ClickLogin();
    }

    protected override void Update()
    {
        // A popup (the loading one during the game sign-in) takes Escape itself.
        if (!UiSystem.Current.BackPressed || PopUp.Instance?.TopmostClosable() is not null)
        {
            return;
        }
        if (login?.noti is { } noti && noti.SceneObject.ActiveSelf)
        {
            noti.SceneObject.SetActive(false);
            return;
        }
        Back();
    }
}
