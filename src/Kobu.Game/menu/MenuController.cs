namespace Kobu.Game.Menu;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Leaderboard;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Settings;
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
    public UiButton? btnSettings;
    public UiButton? btnQuit;
    public UiText? txtPlayer;

    public void Init()
    {
        btnLogOut?.AddListener(LogOut);
        btnSettings?.AddListener(() => PopUp.Instance?.ShowPopUp<SettingsPanel>(PopUpName.Settings, false));
        btnQuit?.AddListener(AskToQuit);
        if (txtPlayer is not null)
        {
            var name = GlobalVar.loginInfo?.user?.username;
            txtPlayer.Text = string.IsNullOrEmpty(name) ? "" : "Signed in as " + name;
        }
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
            if (songItems[i].txtBest is { } best)
            {
                var score = PlayerSettings.BestScore(catalogue.songInfos[i].id);
                best.Text = score > 0 ? "Best " + score.ToString("N0", CultureInfo.InvariantCulture) : "Not cleared yet";
            }
        }
    }

    /// <summary>The Quit button and Escape on the menu: the game asks before it closes.</summary>
    public void AskToQuit() => PopUp.Instance?.ShowPopUp<QuitConfirm>(PopUpName.QuitConfirm, false);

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
        World.Scenes.LoadScene(LoginSceneBuilder.BuildIndex);
    }

    protected override void Start()
    {
        Observer.Instance?.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamond));
        Init();
    }

    protected override void Update()
    {
        // Only on the menu itself: a popup takes its own Escape, and a run has the pause.
        if (Input.GetKeyDown(Key.Escape) && SceneObject.ActiveInHierarchy && PopUp.Instance?.TopmostClosable() is null
            && GameController.Instance is not { RunPending: true })
        {
            AskToQuit();
        }
    }

    protected override void OnDestroy()
    {
        Observer.Instance?.RemoveObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamond));
    }
}
