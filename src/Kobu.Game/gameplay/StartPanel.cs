namespace Kobu.Game.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Ui;

/// <summary>
/// The start control: shown once a run is set up, pressable once the loading panel has gone (it looks again
/// when it is shown and when the song's music settles, through <see cref="DownloadSong.MusicSettled"/>);
/// the press (or Space or Enter) starts play.
/// </summary>
public sealed class StartPanel : FrameBase
{
    public UiButton? btnStart;
    public UiText? txtHint;
    public SceneObject? loadingPanel;
    public GameController? gameController;
    public DownloadSong? music;

    private bool _started;
    private bool _announced;
    private string _hint = "";

    /// <summary>Raised once each time the panel is up and can be pressed (the music is ready or known missing).</summary>
    public event Action? Pressable;

    public bool Ready => loadingPanel is null || !loadingPanel.ActiveSelf;

    public void Begin()
    {
        if (_started || !Ready)
        {
            return;
        }
        _started = true;
        Hide();
        gameController?.StartGame();
    }

    protected override void Start()
    {
        btnStart?.AddListener(Begin);
    }

    // The panel can be shown from a delayed call after this frame's hooks ran; its look follows
    // Ready from the first drawn frame, not one frame later.
    protected override void OnEnable()
    {
        _announced = false;
        if (music is not null)
        {
            music.MusicSettled += ShowReadiness;
        }
        // The dash keys may have been rebound in the settings since the panel last showed.
        _hint = Texts.Format("run.hint", ("left", PlayerSettings.KeyName(PlayerSettings.KeyFor(KeyAction.Left))), ("right", PlayerSettings.KeyName(PlayerSettings.KeyFor(KeyAction.Right))));
        ShowReadiness();
    }

    protected override void OnDisable()
    {
        if (music is not null)
        {
            music.MusicSettled -= ShowReadiness;
        }
    }

    protected override void Update()
    {
        if (Ready && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            Begin();
        }
    }

    private void ShowReadiness()
    {
        if (btnStart is not null)
        {
            btnStart.Interactable = Ready;
        }
        if (txtHint is not null)
        {
            txtHint.Text = Ready ? _hint : Texts.Get("run.gettingReady");
        }
        if (Ready && !_announced)
        {
            _announced = true;
            Pressable?.Invoke();
        }
    }
}
