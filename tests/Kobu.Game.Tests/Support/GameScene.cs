namespace Kobu.Game.Tests.Support;

using System.Numerics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Menu;
using Kobu.Game.Scenes;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>
/// The real game scene as its builder wired it, with the steps a player takes: pick a song from the
/// menu, wait for the music, press start, and play by keys and taps.
/// </summary>
public sealed class GameScene
{
    /// <summary>A dash started when the note is this near meets it: it reaches the lane well before the note passes.</summary>
    public const float DashAhead = 0.7f;

    private readonly GameSession _session;

    private GameScene(GameSession session) => _session = session;

    public static GameScene Load(GameSession session)
    {
        session.LoadScene(GameSceneBuilder.BuildIndex);
        return new GameScene(session);
    }

    /// <summary>The scene that is running now (after a reload by the game itself).</summary>
    public static GameScene Current(GameSession session) => new(session);

    public GameController Game => GameController.Instance!;

    public UICOntroller Hud => UICOntroller.Instance!;

    public MapController Map => Game.mapController!;

    public CharacterController Runner => Game.character!;

    public DownloadSong Download => Game.downloadSong!;

    public StartPanel Start => (StartPanel)Hud.panelStart!;

    public PanelLoading Loading => Hud.pnLoad!;

    public MenuController Menu => Hud.panelMenu!.SceneObject.GetComponent<MenuController>()!;

    public PanelPause Pause => World.Current.FindObjectOfType<PanelPause>(includeInactive: true)!;

    public CheckLoss MissDetector => World.Current.FindObjectOfType<CheckLoss>()!;

    public PanelControl Controls => World.Current.FindObjectOfType<PanelControl>(includeInactive: true)!;

    public SceneObject Body => Runner.tranf!;

    public bool Shown(Component panel) => panel.SceneObject.ActiveInHierarchy;

    /// <summary>The button of a panel by its name in the scene ("Replay", "Home", "Continue", "Pause").</summary>
    public static UiButton Button(Component panel, string name) =>
        panel.SceneObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == name);

    public bool Logged(string start) => _session.Host.Log.Entries.Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Sets a run of a song up from the menu and waits for its music.</summary>
    public void SetUpRun(int song)
    {
        PickSong(song);
        WaitUntilReady();
    }

    /// <summary>Waits until no request holds the loading popup over the screen.</summary>
    public void WaitForLoadingPopup() =>
        Assert(_session.RunUntil(() => !_session.PopupShowing(PopUpName.PopUpLoading)), "the loading popup never closed");

    /// <summary>Presses a song row's play button once the menu has built its rows.</summary>
    public void PickSong(int song)
    {
        // The balance request's loading popup covers the menu until its answer is in, as a player sees it.
        Assert(_session.RunUntil(() => Menu.songItems.Count > song && !_session.PopupShowing(PopUpName.PopUpLoading)), "the menu never offered its song rows");
        _session.Click(Menu.songItems[song].btnPlay!);
    }

    /// <summary>Waits until the run is set up and its music is ready, so the start control can be pressed.</summary>
    public void WaitUntilReady()
    {
        Assert(_session.RunUntil(() => Start.SceneObject.ActiveSelf && Start.Ready && Start.btnStart!.Interactable, virtualSeconds: 120), "the run was never ready to start");
    }

    /// <summary>Presses the start control and waits out the one-second delay before play.</summary>
    public void PressStart()
    {
        _session.Click(Start.btnStart!);
        Assert(_session.RunUntil(() => Game.stateGame == StateGame.Playing, virtualSeconds: 5), "play never began");
    }

    /// <summary>Keeps the first notes of a catalogue song only, so a run lasts seconds instead of minutes.</summary>
    public static void TrimSong(int song, int notes)
    {
        var positions = SongData.Instance.songInfos[song].listPosSpawnNote;
        positions.RemoveRange(notes, positions.Count - notes);
    }

    /// <summary>
    /// Plays until the run ends as a player would: one dash per note as it comes near, by the A,
    /// Left, D and Right keys and by taps on the left or right half of the screen in turn; the notes
    /// whose indexes are in <paramref name="letPass"/> get no dash.
    /// </summary>
    public bool PlayToTheEnd(IReadOnlySet<int>? letPass = null, double virtualSeconds = 120)
    {
        var input = _session.Host.Input;
        var next = 0;
        var released = true;
        return _session.RunUntil(() =>
        {
            if (!released)
            {
                input.PointerUp();
                released = true;
            }
            if (Game.stateGame != StateGame.Playing)
            {
                return true;
            }
            var notes = Map.notes;
            if (next < notes.Count && notes[next].Transform.Position.Z <= DashAhead)
            {
                if (letPass?.Contains(next) != true)
                {
                    Dash(notes[next].Transform.Position.X < 0f, next % 3);
                    released = next % 3 != 2;
                }
                next++;
            }
            return false;
        }, virtualSeconds);

        void Dash(bool left, int way)
        {
            switch (way)
            {
                case 0:
                    input.TapKey(left ? Key.A : Key.D);
                    break;
                case 1:
                    input.TapKey(left ? Key.Left : Key.Right);
                    break;
                default:
                    input.PointerDown(TapPoint(left));
                    break;
            }
        }
    }

    /// <summary>A point in the open play area, on the left or the right half of the screen.</summary>
    public Vector2 TapPoint(bool left)
    {
        var input = _session.Host.Input;
        return new Vector2(input.ScreenWidth * (left ? 0.2f : 0.8f), input.ScreenHeight * 0.78f);
    }

    private static void Assert(bool condition, string what)
    {
        if (!condition)
        {
            throw new Xunit.Sdk.XunitException("The game scene: " + what + ".");
        }
    }
}
