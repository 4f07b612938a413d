namespace Kobu.Game.Menu;

using System.Globalization;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Leaderboard;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>The main menu: the diamond balance, one row per catalogue song, the scoreboard and sign-out.</summary>
public sealed class MenuController : Behaviour
{
    public SongItem? songTemp;

    /// <summary>The menu's keyboard and pad focus, which starts on the first song's PLAY.</summary>
    public UiNavigation? navigation;
    public List<SongItem> songItems = new();
    public SongData? data;
    public UiText? txtDiamond;
    public UiButton? btnLeaderBoard;
    public UiButton? btnLogOut;
    public UiButton? btnSettings;
    public UiButton? btnQuit;
    public UiText? txtPlayer;
    public UiButton? btnAddSong;
    public ImportSongPanel? importPanel;
    public string dataDir = "";

    /// <summary>Panels drawn over the menu that close on Escape themselves (the shop).</summary>
    public List<SceneObject> overlays = new();

    private bool _songPanelWasOpen;

    public void Init()
    {
        btnLogOut?.AddListener(LogOut);
        btnSettings?.AddListener(() => PopUp.Instance?.ShowPopUp<SettingsPanel>(PopUpName.Settings, false));
        btnQuit?.AddListener(AskToQuit);
        if (txtPlayer is not null)
        {
            var name = GlobalVar.loginInfo?.user?.username;
            txtPlayer.Text = string.IsNullOrEmpty(name) ? "" : Texts.Format("menu.signedInAs", ("name", name));
        }
        NetworkUtils.GetDiamond();
        btnLeaderBoard?.AddListener(() => PopUp.Instance?.ShowPopUp<LeaderBoardController>(PopUpName.Leaderboard, false));
        btnAddSong?.AddListener(() => importPanel?.Show());
        Refresh();
    }

    /// <summary>One shown row per catalogue song, made when the list is longer than ever before and hidden when not needed.</summary>
    public void Refresh()
    {
        var catalogue = data ?? SongData.Instance;
        if (songTemp is not null)
        {
            for (var i = songItems.Count; i < catalogue.songInfos.Count; i++)
            {
                var row = World.Instantiate(songTemp, songTemp.Transform.Parent);
                songItems.Add(row);
                var index = i;
                row.id = index;
                row.btnPlay?.AddListener(() => GameController.Instance?.LoadData(index));
                row.btnRemove?.AddListener(() => AskToRemove(index));
                row.btnLevel?.AddListener(() => NextLevel(index));
                row.btnPractice?.AddListener(() => OpenPractice(index));
            }
        }
        for (var i = 0; i < songItems.Count; i++)
        {
            var shown = i < catalogue.songInfos.Count;
            songItems[i].SceneObject.SetActive(shown);
            var local = shown && catalogue.songInfos[i].local is not null;
            songItems[i].txtLocal?.SceneObject.SetActive(local);
            songItems[i].btnRemove?.SceneObject.SetActive(local);
        }
        navigation?.First = songItems.Count > 0 && catalogue.songInfos.Count > 0 ? songItems[0].btnPlay : null;
        LoadData();
    }

    /// <summary>A row's Practice: the set-up opens over the menu, unless a run is already being set up.</summary>
    public void OpenPractice(int index)
    {
        if (GameController.Instance is { RunPending: true })
        {
            return;
        }
        PopUp.Instance?.ShowPopUp<Gameplay.Practice.PracticePanel>(PopUpName.Practice, false).Open(index);
    }

    /// <summary>Scrolls the song list to its end, where a song just added sits.</summary>
    public void ScrollToEnd() => songTemp?.Transform.Parent?.SceneObject.GetComponent<UiScrollList>()?.ScrollToBottom();

    /// <summary>The red × of a row: asks first, as the song goes with its audio, chart and best score.</summary>
    public void AskToRemove(int index)
    {
        var catalogue = data ?? SongData.Instance;
        if (index < 0 || index >= catalogue.songInfos.Count || catalogue.songInfos[index].local is not { } local || PopUp.Instance is not { } popups)
        {
            return;
        }
        var question = Texts.Format("menu.removeQuestion", ("title", local.Title));
        popups.ShowPopUp<PopupConfirm>(PopUpName.Confirm, false).Ask(question, Texts.Get("menu.remove"), () =>
        {
            // The list may have changed while the question was up: the song is found again by what it is.
            var now = catalogue.songInfos.FindIndex(s => ReferenceEquals(s.local, local));
            if (now >= 0)
            {
                RemoveLocalSong(now);
            }
        });
    }

    /// <summary>Takes a song of the player's own off the menu, with its audio and chart.</summary>
    public void RemoveLocalSong(int index)
    {
        var catalogue = data ?? SongData.Instance;
        if (index < 0 || index >= catalogue.songInfos.Count || catalogue.songInfos[index].local is not { } local)
        {
            return;
        }
        string message;
        var removed = false;
        try
        {
            LocalSongLibrary.Remove(dataDir, local.Key);
            catalogue.songInfos.RemoveAt(index);
            for (var i = index; i < catalogue.songInfos.Count; i++)
            {
                catalogue.songInfos[i].id = i;
            }
            message = Texts.Format("menu.removed", ("title", local.Title));
            removed = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            message = Texts.Format("menu.removeFailed", ("title", local.Title), ("reason", ex.Message));
        }
        Refresh();
        var popups = PopUp.Instance;
        if (popups is null)
        {
            Kobu.Engine.Diagnostics.Debug.LogWarning(message);
            return;
        }
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice, false);
        if (removed)
        {
            notice.SetupSuccess(message, null);
        }
        else
        {
            notice.SetupText(message, null);
        }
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
            var song = catalogue.songInfos[i];
            var level = PlayerSettings.DifficultyOf(song);
            if (songItems[i].txtBest is { } best)
            {
                var score = PlayerSettings.BestScore(song, level);
                var length = LevelTexts.Length(song.LengthSeconds);
                best.Text = score > 0 ? Texts.Format("menu.lengthBest", ("length", length), ("score", score)) : Texts.Format("menu.lengthNotCleared", ("length", length));
            }
            songItems[i].txtRating?.Text = Texts.Format("menu.rating", ("rating", ChartRating.Of(song.ChartOf(level))));
            songItems[i].txtLevel?.Text = LevelTexts.Name(level);
            if (songItems[i].btnLevel?.GetComponent<Kobu.Engine.Ui.UiImage>() is { } disc)
            {
                disc.Color = LevelTexts.Colour(level);
            }
        }
    }

    /// <summary>A row's level control: Easy, Normal, Hard and round again, remembered for the song.</summary>
    public void NextLevel(int index)
    {
        var catalogue = data ?? SongData.Instance;
        if (index < 0 || index >= catalogue.songInfos.Count)
        {
            return;
        }
        var song = catalogue.songInfos[index];
        PlayerSettings.SetDifficulty(song, (Difficulty)(((int)PlayerSettings.DifficultyOf(song) + 1) % 3));
        LoadData();
    }

    private bool AnyOverlayOpen()
    {
        foreach (var overlay in overlays)
        {
            if (overlay.ActiveSelf)
            {
                return true;
            }
        }
        return false;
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
        // The next player starts with nothing of this one's: no token on their requests, no roster, no chosen pet.
        GlobalVar.Reset();
        World.Scenes.LoadScene(SceneIndex.Login);
    }

    // A file dropped onto the window while the menu shows is a song to add.
    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count > 0 && importPanel is not null && PopUp.Instance?.TopmostClosable() is null)
        {
            importPanel.AddFile(dropped[0]);
        }
        // Only on the menu itself: a popup, the song panel or the shop takes its own Escape (and may
        // have closed on it earlier this frame), and a run has the pause.
        var panelOpen = importPanel is { SceneObject.ActiveSelf: true } || AnyOverlayOpen();
        if (UiSystem.Current.BackPressed && PopUp.Instance?.TopmostClosable() is null
            && !panelOpen && !_songPanelWasOpen
            && GameController.Instance is not { RunPending: true })
        {
            AskToQuit();
        }
        _songPanelWasOpen = panelOpen;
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
