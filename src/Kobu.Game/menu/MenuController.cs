namespace Kobu.Game.Menu;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Leaderboard;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The main menu: the diamond balance, one row per catalogue song, the scoreboard and sign-out.</summary>
public sealed class MenuController : Behaviour
{
    public SongItem? songTemp;
    public List<SongItem> songItems = new();
    public SongData? data;
    public UiText? txtDiamond;
    public UiButton? btnLeaderBoard;
    public UiButton? btnLogOut;

    public void Init()
    {
        btnLogOut?.AddListener(LogOut);
        NetworkUtils.GetDiamond();
        btnLeaderBoard?.AddListener(() => PopUp.Instance?.ShowPopUp<LeaderBoardController>(PopUpName.Leaderboard, false));
        var catalogue = data ?? SongData.Instance;
        if (songTemp is not null)
        {
            for (var i = 0; i < catalogue.songInfos.Count; i++)
            {
                var row = World.Instantiate(songTemp, songTemp.Transform.Parent);
                row.SceneObject.SetActive(true);
                songItems.Add(row);
                var index = i;
                row.btnPlay?.AddListener(() => GameController.Instance?.LoadData(index));
            }
        }
        LoadData();
    }

    public void LoadData()
    {
        var catalogue = data ?? SongData.Instance;
        for (var i = 0; i < catalogue.songInfos.Count && i < songItems.Count; i++)
        {
            if (songItems[i].txtName is { } name)
            {
                name.Text = catalogue.songInfos[i].songName;
            }
            if (songItems[i].txtAuthor is { } author)
            {
                author.Text = catalogue.songInfos[i].author;
            }
        }
    }

    public void UpdateDiamond(object? value)
    {
        if (txtDiamond is not null)
        {
            txtDiamond.Text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
    }

    public void LogOut()
    {
        NetworkUtils.SignOut();
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 0);
        Platform.Settings.SetString(LoginKeys.UserName, "");
        Platform.Credentials.Set(LoginKeys.PassWord, "");
        // The next player starts with nothing of this one's: no token on their requests, no roster, no chosen pet.
        GlobalVar.Reset();
        World.Scenes.LoadScene(LoginSceneBuilder.BuildIndex);
    }

    protected override void Start()
    {
        Observer.Instance?.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamond));
        Init();
    }

    protected override void OnDestroy()
    {
        Observer.Instance?.RemoveObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamond));
    }
}
