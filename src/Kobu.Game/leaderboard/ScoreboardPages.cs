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
        Mark(btnTop, btnClassic);
    }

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
        Mark(btnClassic, btnTop);
    }

    protected override void Awake()
    {
        btnTop?.AddListener(ShowTop);
        btnClassic?.AddListener(ShowClassic);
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

    private void Mark(UiButton? selected, UiButton? other)
    {
        if (selected?.GetComponent<UiImage>() is { } on)
        {
            on.Color = selectedColor;
        }
        if (other?.GetComponent<UiImage>() is { } off)
        {
            off.Color = otherColor;
        }
    }
}
