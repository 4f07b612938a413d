namespace Kobu.Game.Tests.Support;

using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Leaderboard;
using Kobu.Game.Menu;
using Kobu.Game.Ui;

/// <summary>What a player looks at and does on the sign-in, menu and scoreboard screens, for tests.</summary>
public static class Screens
{
    public static UILoginController? Login(this GameSession session) => session.World.FindObjectOfType<UILoginController>();

    public static MenuController? Menu(this GameSession session) => session.World.FindObjectOfType<MenuController>();

    public static T? Popup<T>(this GameSession session, string name)
        where T : class =>
        PopUp.Instance?.singlePopupDics.TryGetValue(name, out var popup) == true ? popup as T : null;

    public static CreateAccountController? CreateAccountPopup(this GameSession session) => session.Popup<CreateAccountController>(PopUpName.CreateAccount);

    public static LeaderBoardController? Scoreboard(this GameSession session) => session.Popup<LeaderBoardController>(PopUpName.Leaderboard);

    /// <summary>Shows the scoreboard popup as the menu's button does.</summary>
    public static LeaderBoardController ShowScoreboard(this GameSession session) =>
        PopUp.Instance!.ShowPopUp<LeaderBoardController>(PopUpName.Leaderboard, false);

    public static PopupNotice? Notice(this GameSession session) => session.Popup<PopupNotice>(PopUpName.Notice);

    public static bool LoadingShowing(this GameSession session) => session.PopupShowing(PopUpName.PopUpLoading);

    public static bool NoticeShowing(this GameSession session) => session.PopupShowing(PopUpName.Notice);

    /// <summary>The login screen's inline notice, or null while its panel is hidden.</summary>
    public static string? InlineNotice(this UILoginController login) =>
        login.txt_Noti is { } text && text.Transform.Parent is { } panel && panel.SceneObject.ActiveSelf ? text.Text : null;

    /// <summary>Clicks into an input field and types, as a player does.</summary>
    public static void TypeInto(this GameSession session, UiInputField field, string text)
    {
        session.Click(field);
        if (text.Length > 0)
        {
            session.Host.TypeText(text);
        }
    }

    /// <summary>Runs until the loading popup has gone (a request's callback has run), within the time limit.</summary>
    public static bool UntilLoadingGone(this GameSession session) => session.RunUntil(() => !session.LoadingShowing());

    /// <summary>Closes the notice with its own button, as a player does.</summary>
    public static void CloseNotice(this GameSession session) => session.Click(session.Notice()!.closeBtn!);
}
