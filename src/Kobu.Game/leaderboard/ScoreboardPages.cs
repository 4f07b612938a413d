namespace Kobu.Game.Leaderboard;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// The scoreboard popup's two pages: the game server's top scores and the older service's "Classic"
/// ranking. The Classic page is a fresh ranking block each time it is picked, so it fetches the list
/// as it stands then (a block fetches once, when it starts).
/// </summary>
public sealed class ScoreboardPages : Behaviour
{
    public UiButton? btnTop;
    public UiButton? btnClassic;
    public UiButton? btnSong;
    public LeaderBoardController? board;
    public string songHeading = "";
    public SceneObject? classicPage;
    public Ranking? classicTemplate;
    public Color selectedColor = Color.White;
    public Color otherColor = Color.White;
    public UiText? heading;
    public string topHeading = "";
    public string classicHeading = "";

    /// <summary>The ranking block now on the Classic page; null while the top scores show.</summary>
    public Ranking? Classic { get; private set; }

    public void ShowTop()
    {
        DropClassic();
        classicPage?.SetActive(false);
        SetHeading(topHeading);
        Mark(btnTop, btnClassic, btnSong);
        if (_shownSong)
        {
            _shownSong = false;
            board?.ShowLeaderboard();
        }
    }

    /// <summary>"This song": the best verified scores of the song and chart played last, with the player's own rank.</summary>
    public void ShowSong()
    {
        DropClassic();
        classicPage?.SetActive(false);
        SetHeading(LastPlayedChart.SongName.Length > 0 ? LastPlayedChart.SongName.ToUpperInvariant() : songHeading);
        Mark(btnSong, btnTop, btnClassic);
        _shownSong = true;
        board?.ShowChart(LastPlayedChart.Chart);
    }

    private bool _shownSong;

    public void ShowClassic()
    {
        if (classicPage is null || classicTemplate is null)
        {
            return;
        }
        DropClassic();
        classicPage.SetActive(true);
        Classic = World.Instantiate(classicTemplate, classicPage.Transform);
        Classic.SceneObject.SetActive(true);
        SetHeading(classicHeading);
        Mark(btnClassic, btnTop, btnSong);
    }

    protected override void Awake()
    {
        btnTop?.AddListener(ShowTop);
        btnClassic?.AddListener(ShowClassic);
        btnSong?.AddListener(ShowSong);
    }

    protected override void OnEnable() => ShowTop();

    private void DropClassic()
    {
        if (Classic is not null)
        {
            World.Destroy(Classic.SceneObject);
            Classic = null;
        }
    }

    private void SetHeading(string text)
    {
        if (heading is not null && text.Length > 0)
        {
            heading.Text = text;
        }
    }

    private void Mark(UiButton? selected, UiButton? other, UiButton? third)
    {
        if (selected?.GetComponent<UiImage>() is { } on)
        {
            on.Color = selectedColor;
        }
        foreach (var button in new[] { other, third })
        {
            if (button?.GetComponent<UiImage>() is { } off)
            {
                off.Color = otherColor;
            }
        }
    }
}
