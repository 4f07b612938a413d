namespace Kobu.Game.Ui;

/// <summary>The popup names; a popup's template lives at "PopUp/" followed by its name.</summary>
public static class PopUpName
{
    public const string Login = "Login";
    public const string CreateAccount = "CreateAccount";
    public const string Leaderboard = "LeaderBoard";
    public const string Notice = "PopupNotice";
    public const string PopUpLoading = "PopUpLoading";
    public const string Settings = "Settings";
    public const string Calibration = "Calibration";
    public const string Accessibility = "Accessibility";
    public const string QuitConfirm = "QuitConfirm";
    public const string Confirm = "Confirm";
    public const string Practice = "Practice";
}
