namespace Kobu.Game.Ui;

/// <summary>Topic names of the observer.</summary>
public static class ObserverKey
{
    public const string UpdateDiamond = "UpdateDiamond";
    public const string UpdateDiamondWin = "UpdateDiamondWin";

    /// <summary>An account was created; the data is its user name.</summary>
    public const string AccountCreated = "AccountCreated";
}
