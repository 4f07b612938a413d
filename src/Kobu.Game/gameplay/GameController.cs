namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Gameplay.Practice;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;
using Kobu.Rules;

/// <summary>
/// Runs one play of one song: fetches the default pet, sets the run up, starts it, moves the track
/// every physics step, decides the win and the loss, reports the result and fills the result panels.
/// </summary>
public sealed class GameController : SingletonBind<GameController>
{
    public static string NoPetNotice => Texts.Get("run.noPet");
    public static string NoSongsNotice => Texts.Get("run.noSongs");
    public const int FullLives = 3;
    public static string ReplayChartNotice => Texts.Get("run.replayOtherChart");

    public MapController? mapController;
    public StateGame stateGame = StateGame.None;
    public AudioSource? audioSong;
    public SongData? songData;
    public CharacterController? character;
    public SceneObject? winObj;
    public DownloadSong? downloadSong;
    public UiText? txtDiamondWin;
    public List<SceneObject> listStarWin = new();
    public UiText? txtNameSongW;
    public UiText? txtAuthorW;
    public UiText? txtNameSongL;
    public UiText? txtAuthorL;
    public FrameBase? panelMenu;
    public CharacterController? characterController;
    public int id;
    public CheckLoss? checkLoss;

    /// <summary>The level every run plays in place of each song's remembered one (the command line's --difficulty).</summary>
    public Difficulty? difficultyOverride;

    /// <summary>The data folder, where every run keeps its replay.</summary>
    public string dataDir = "";

    /// <summary>A replay to show in place of a played run: set before the run is set up; it never reaches the server.</summary>
    public Replay? replayToPlay;

    /// <summary>Whether a new player's first run is the guided run (off where a bot plays every run).</summary>
    public bool guidedFirstRun;

    /// <summary>Whether this run is the guided run: a short stretch that cannot be lost and never reaches the server.</summary>
    public bool IsGuided { get; private set; }

    /// <summary>Raised as the judge takes a dash of the player (or the bot), with its lane (true: left).</summary>
    public event Action<bool>? Dashed;

    /// <summary>The run's judge: the rules that decide its notes, lives and score from its dashes.</summary>
    public RunJudge? Judge { get; private set; }

    /// <summary>Where the run's replay was kept, once it ended; none before, for a shown replay, or when it could not be written.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The practice this run plays: set before the run is set up; a practice never reaches the server and keeps no score.</summary>
    public PracticePlan? practice;

    /// <summary>Whether this run is a practice.</summary>
    public bool IsPractising => practice is not null;

    /// <summary>The pace of the run's clock against real time: a practice's speed, else 1 (what a resume sets the game speed to).</summary>
    public float RunSpeed => (float)(practice?.Speed ?? 1);

    /// <summary>Whether this run shows a replay rather than being played.</summary>
    public bool IsReplaying => replayToPlay is not null;

    /// <summary>Raised as a shown replay's dash happens, with its lane (true: left).</summary>
    public event Action<bool>? ReplayDash;

    private long _startStep;
    private int _shownDashes;

    /// <summary>Raised when play begins (after the one-second start delay); autoplay and measurements listen.</summary>
    public event Action? PlayStarted;

    /// <summary>Raised when a run is set up (the default pet arrived and the track is built) and waits for its start.</summary>
    public event Action? RunSetUp;

    /// <summary>Raised when the run is won or lost, after its result has been sent.</summary>
    public event Action<StateGame>? RunEnded;

    /// <summary>The last result's report to the server; done once the server answered or the send gave up.</summary>
    public Task ResultSent { get; private set; } = Task.CompletedTask;

    /// <summary>The status of the server's answer to the last result (0 while none came).</summary>
    public long ResultStatus { get; private set; }

    /// <summary>
    /// A run is being set up or stands set up: a second pick (a song row pressed during a replay's
    /// delay) would build a second track in the same scene.
    /// </summary>
    public bool RunPending { get; private set; }

    public void LoadData(int idSong)
    {
        if (RunPending)
        {
            Debug.Log($"Song {idSong} was picked while a run is being set up; the pick is ignored.");
            return;
        }
        RunPending = true;
        SetUpRun(idSong);
    }

    private void SetUpRun(int idSong)
    {
        var catalogue = songData ?? SongData.Instance;
        if (catalogue.songInfos.Count == 0)
        {
            Debug.LogWarning("The song catalogue is empty.");
            Notice(NoSongsNotice, null);
            ShowMenuAgain();
            return;
        }
        if (idSong < 0 || idSong >= catalogue.songInfos.Count)
        {
            // A stored song from an older, longer catalogue: play the first song instead.
            Debug.LogWarning($"Song {idSong} is not in the catalogue of {catalogue.songInfos.Count}; playing song 0.");
            idSong = 0;
        }
        var manager = NetworkManager.Instance;
        if (manager is null)
        {
            Debug.LogError("Get All Pets Failed: no request dispatcher");
            ShowMenuAgain();
            return;
        }
        _ = manager.SendRest(EndPoints.getPetDefault, GlobalVar.authorizationInfo, null, RequestType.POST)
            .For(this)
            .Send(request => OnDefaultPet(request, idSong), false);
    }

    /// <summary>Whether the run is of a song of the player's own: those runs stay off the server.</summary>
    public bool PlaysLocalSong => mapController?.curSong?.local is not null;

    /// <summary>
    /// The run's clock: seconds of play since the song began, paused time not counted. Steps count it,
    /// so a dash read in a frame is stamped with the time the loop has reached, whatever the frame rate.
    /// </summary>
    public double RunClock
    {
        get
        {
            var time = World.Time;
            var steps = (time.FixedStepCount - _startStep) * RunConstants.StepSeconds;
            return time.InFixedStep ? steps : steps + World.Loop.UnsteppedTime;
        }
    }

    /// <summary>A dash asked for by the player (or the bot): the judge takes it at this moment of the run's clock.</summary>
    public void Dash(bool left)
    {
        if (stateGame == StateGame.Playing && Judge is { } judge && !IsReplaying)
        {
            judge.Press(RunClock, left);
            Dashed?.Invoke(left);
        }
    }

    /// <summary>Between TAP TO START and the first note's clock: the start delay, which pauses as a run does.</summary>
    public bool Starting { get; private set; }

    public void StartGame()
    {
        Starting = true;
        if (!PlaysLocalSong && !IsReplaying && !IsGuided && !IsPractising)
        {
            NetworkUtils.CreateGame();
        }
        Tweens.DelayedCall(1f, BeginPlay, realTime: true, target: this);
    }

    public bool CheckWin(int num)
    {
        var song = mapController?.curSong;
        // The track's chart: the song's, or the one a shown replay carries.
        if (song is null || num < (mapController!.Layout?.Chart.Count ?? song.listPosSpawnNote.Count))
        {
            return false;
        }
        stateGame = StateGame.Win;
        var ui = UICOntroller.Instance;
        ui?.pnWin?.Show();
        var lives = character?.numLife ?? 0;
        for (var i = 0; i < lives && i < listStarWin.Count; i++)
        {
            listStarWin[i].SetActive(true);
        }
        var info = StoredSong();
        SetText(txtNameSongW, info?.songName);
        SetText(txtAuthorW, info?.author);
        winObj?.SetActive(true);
        var hudScore = ui?.GetScore() ?? 0;
        EndPractice();
        if (hudScore > DataCache.Score && !IsPractising)
        {
            DataCache.Score = hudScore;
        }
        var flawless = lives == FullLives;
        KeepReplay();
        // A song of the player's own stays off every scoreboard: the game server's and the older service's.
        if (!PlaysLocalSong && !IsReplaying && !IsGuided && !IsPractising)
        {
            ResultStatus = 0;
            ResultAnswer = null;
            ResultSent = NetworkUtils.CompleteGame(DataCache.Score, flawless, ReplayForServer(), KeepAnswer);
            // A player signed in to the older service sees the run on its ranking too; a later game sign-in
            // as someone else must not write to the classic player's record.
            if (Account.LoginController.instance is { AccessToken.Length: > 0 } classic && Objects.Exists(classic)
                && string.Equals(classic.username, GlobalVar.loginInfo?.user?.username, StringComparison.OrdinalIgnoreCase))
            {
                classic.UpdateScore(hudScore);
            }
        }
        SetText(txtDiamondWin, flawless && !PlaysLocalSong && !IsGuided && !IsPractising ? "10000" : "0");
        RunEnded?.Invoke(stateGame);
        return true;
    }

    public void Loss()
    {
        KeepReplay();
        RememberLoss();
        EndPractice();
        if (!PlaysLocalSong && !IsReplaying && !IsPractising)
        {
            ResultStatus = 0;
            ResultAnswer = null;
            ResultSent = NetworkUtils.CompleteGame(DataCache.Score, false, ReplayForServer(), KeepAnswer);
        }
        stateGame = StateGame.Loss;
        // The stored score goes; the HUD keeps the run's, which the loss card shows.
        DataCache.Score = 0;
        audioSong?.Stop();
        var info = StoredSong();
        SetText(txtNameSongL, info?.songName);
        SetText(txtAuthorL, info?.author);
        RunEnded?.Invoke(stateGame);
    }

    public void Replay()
    {
        // A practice tried again is the same practice.
        PracticeSession.Pending = practice;
        // Restarting the guided run before its end plays it again; after its card, the song's own run follows.
        GuidedRun.Requested = IsGuided && stateGame != StateGame.Win;
        DataCache.isReplay = 1;
        World.Scenes.LoadScene(SceneIndex.Game);
    }

    /// <summary>A replay to show after the scene's reload, as the stored "REPLAY" flag carries the song across it.</summary>
    public static Replay? ReplayToWatch { get; set; }

    /// <summary>Shows the run that just ended again, from its replay: the same song set up afresh, never sent to the server.</summary>
    public void WatchReplay()
    {
        var replay = LastReplay ?? replayToPlay;
        if (replay is null)
        {
            Debug.LogWarning("This run kept no replay to watch.");
            return;
        }
        ReplayToWatch = replay;
        DataCache.isReplay = 1;
        World.Scenes.LoadScene(SceneIndex.Game);
    }

    public void HidePanelMenu() => panelMenu?.Hide();

    /// <summary>Leaves the guided run for the song's real run, set up afresh; the guided run is not offered by itself again.</summary>
    public void SkipGuidedRun()
    {
        if (!IsGuided)
        {
            return;
        }
        GuidedRun.MarkPlayed();
        World.Time.TimeScale = 1f;
        audioSong?.Stop();
        DataCache.isReplay = 1;
        World.Scenes.LoadScene(SceneIndex.Game);
    }

    /// <summary>The song's beat in seconds, from its chart (<see cref="ChartBeat"/>).</summary>
    public double BeatSeconds() => ChartBeat.Seconds(mapController?.curSong?.listPosSpawnNote);

    public void UpdateDiamondWin(object? data) => SetText(txtDiamondWin, Convert.ToString(data, CultureInfo.InvariantCulture));

    protected override void Start()
    {
        Observer.Instance?.AddObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamondWin));
        practice ??= DataCache.isReplay == 1 ? PracticeSession.Pending : null;
        PracticeSession.Pending = null;
        if (practice is null)
        {
            // Practice is over: the songs stretched for it go.
            PracticeMusic.Forget();
        }
        if (DataCache.isReplay == 1 && ReplayToWatch is { } watched)
        {
            replayToPlay = watched;
            ReplayToWatch = null;
        }
        if (DataCache.isReplay == 1)
        {
            // The replay's run is being set up from now on: the menu goes at once, not after the delay,
            // so nothing behind the loading card can be pressed.
            RunPending = true;
            var ui = UICOntroller.Instance;
            ui?.panelMenu?.Hide();
            ui?.pnLoad?.SceneObject.SetActive(true);
            Tweens.DelayedCall(1f, () =>
            {
                DataCache.isReplay = 0;
                UICOntroller.Instance?.panelStart?.Show();
                SetUpRun(replayToPlay?.SongId ?? practice?.SongId ?? DataCache.CurSong);
            }, realTime: true, target: this);
        }
    }

    protected override void FixedUpdate()
    {
        if (stateGame == StateGame.Playing)
        {
            mapController?.MoveMap();
            JudgeStep();
        }
    }

    protected override void Update()
    {
        // A shown replay plays each dash on the runner as the run's clock reaches it.
        if (replayToPlay is not { } replay || stateGame != StateGame.Playing)
        {
            return;
        }
        var now = RunClock;
        while (_shownDashes < replay.Inputs.Count && replay.Inputs[_shownDashes].Time <= now)
        {
            var left = replay.Inputs[_shownDashes++].Left;
            character?.ShowDash(left);
            ReplayDash?.Invoke(left);
        }
    }

    /// <summary>The judge decides the step; the runner and the miss detector show what it decided.</summary>
    private void JudgeStep()
    {
        if (Judge is not { } judge || mapController is null)
        {
            return;
        }
        var empty = judge.EmptyDashes;
        judge.Step();
        if (judge.EmptyDashes != empty && character is not null)
        {
            character.record.BreakCombo();
            UICOntroller.Instance?.SetCombo(0);
        }
        var events = judge.StepEvents;
        for (var i = 0; i < events.Count && stateGame == StateGame.Playing; i++)
        {
            var e = events[i];
            var note = mapController.notes[e.Note];
            if (e.Outcome == NoteOutcome.Collected)
            {
                character?.Collect(note, judge.DashErrors[character.record.Collected]);
            }
            else
            {
                checkLoss?.Miss(note.SceneObject);
            }
        }
    }

    /// <summary>Keeps the run's replay in the data folder; a shown replay keeps none, nor does a practice, nor the guided run, which the rules of a replay would judge as losable.</summary>
    private void KeepReplay()
    {
        if (IsReplaying || IsPractising || IsGuided || Judge is not { } judge || ReplayPath is not null)
        {
            return;
        }
        var chart = judge.Layout.Chart;
        var shipped = mapController?.curSong is { local: null } song && song.shippedCharts.Contains(chart.Identity);
        var replay = new Replay
        {
            GameVersion = typeof(GameController).Assembly.GetName().Version?.ToString() ?? "",
            SongId = id,
            ChartIdentity = chart.Identity,
            Chart = shipped ? null : chart.Positions,
            Seed = judge.Layout.Seed,
            AudioOffsetMs = judge.AudioOffsetMs,
            Inputs = judge.Inputs.ToArray(),
            GameId = PlaysLocalSong ? null : GamePlayManager.Instance?.IdGamePlaying,
        };
        LastReplay = replay;
        ReplayPath = ReplayStore.Save(dataDir, replay);
    }

    /// <summary>The server's answer to the last close: the board it went to, or why it was not taken.</summary>
    public CloseAnswer? ResultAnswer { get; private set; }

    private void KeepAnswer(RequestBase request)
    {
        ResultStatus = request.responseCode;
        ResultAnswer = CloseAnswer.Of(request);
    }

    /// <summary>The run's replay as the close carries it, so the server can judge the run itself.</summary>
    private string? ReplayForServer() => LastReplay is { } replay ? Convert.ToBase64String(ReplayCodec.Write(replay)) : null;

    /// <summary>The replay of the run that ended last in this scene.</summary>
    public Replay? LastReplay { get; private set; }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World.Current is { } world && ReferenceEquals(AudioSystem.Of(world).ClockSource, audioSong))
        {
            AudioSystem.Of(world).StopFollowingClock();
        }
        Observer.Instance?.RemoveObserver(ObserverKey.UpdateDiamond, new CallBackObserver(this, UpdateDiamondWin));
    }

    private void OnDefaultPet(RequestBase request, int idSong)
    {
        if (request.responseCode != 200)
        {
            Debug.LogError("Get All Pets Failed: " + request.err);
            ShowMenuAgain();
            return;
        }
        GlobalVar.petChosen = MyUtilities.GetData<PetInfo>(request.response);
        if (GlobalVar.petChosen is null)
        {
            Notice(NoPetNotice, () => PopUp.Instance?.ClosePopUp(PopUpName.PopUpLoading));
            ShowMenuAgain();
            return;
        }
        var ui = UICOntroller.Instance;
        characterController?.LoadData();
        HidePanelMenu();
        ui?.pnIngame?.SceneObject.SetActive(true);
        ui?.pnLoad?.Load(5);
        id = idSong;
        if (replayToPlay is { } replay && mapController is not null)
        {
            var song = mapController.songData!.songInfos[idSong];
            var chart = replay.Chart is { } carried ? new Chart(carried) : new Chart(song.ChartOf(song.LevelOf(replay.ChartIdentity) ?? Difficulty.Normal));
            if (chart.Identity != replay.ChartIdentity)
            {
                Debug.LogWarning("The replay was played on another chart of this song; it cannot be shown.");
                Notice(ReplayChartNotice, null);
                ShowMenuAgain();
                return;
            }
            mapController.layoutOverride = (chart, replay.Seed);
        }
        if (mapController is not null)
        {
            var picked = (songData ?? SongData.Instance).songInfos[idSong];
            mapController.difficulty = replayToPlay is not null ? picked.LevelOf(replayToPlay.ChartIdentity) ?? Difficulty.Normal
                : difficultyOverride ?? PlayerSettings.DifficultyOf(picked);
            if (practice is { } plan && replayToPlay is null)
            {
                // The practice's own chart: the chosen level's notes from the picked moment, on the practice's clock.
                mapController.layoutOverride = (plan.ChartOf(picked.ChartOf(mapController.difficulty)), Rng.State);
                if (downloadSong is not null)
                {
                    downloadSong.prepareMusic = clip => PracticeMusic.For(plan, clip);
                }
            }
        }
        ChooseGuided(idSong);
        mapController?.LoadMap(idSong);
        downloadSong?.DownLoad(idSong);
        DataCache.Score = 0;
        DataCache.CurSong = idSong;
        ui?.SetScore(0);
        Debug.Log(GlobalVar.petChosen.design_id);
        RunSetUp?.Invoke();
    }

    private void BeginPlay()
    {
        Starting = false;
        if (audioSong is not null)
        {
            audioSong.Clip = null;
        }
        stateGame = StateGame.Playing;
        if (audioSong is not null)
        {
            audioSong.Clip = downloadSong?._audio;
            audioSong.Loop = practice is { Loops: true };
            audioSong.Play();
            if (practice is { } plan)
            {
                // A practice's music starts at its lead-in.
                audioSong.Time = PracticeMusic.SeekSeconds(plan);
            }
            if (World.Time.TimeScale == 0f)
            {
                // Paused during the start delay: the song waits for the resume with the track, or every note would land late.
                audioSong.Pause();
            }
        }
        // Physics steps count from the song's first sample, so each note lands on its beat; where a
        // device plays the song, the loop's time then follows the samples it has consumed.
        World.Loop.AlignFixedSteps();
        // A looping practice's clip wraps round, so its time is no clock to follow.
        if (audioSong is { Clip: not null, Loop: false })
        {
            AudioSystem.Of(World).FollowClock(audioSong, RunSpeed);
        }
        // The player's audio offset: where a device plays late, the notes come that much later too
        // (in a practice, as much later as the run's clock moves in that real time).
        var offsetMs = replayToPlay?.AudioOffsetMs ?? (int)Math.Round(PlayerSettings.AudioOffsetMs * RunSpeed);
        mapController?.Delay(offsetMs / 1000.0);
        // Where the screen shows frames late, the track is drawn ahead by as much; the judge keeps the music's time.
        mapController?.Delay(-PlayerSettings.VisualOffsetMs * RunSpeed / 1000.0);
        _startStep = World.Time.FixedStepCount;
        if (mapController?.Layout is { } layout)
        {
            Judge = new RunJudge(layout, offsetMs) { KeepsLives = IsGuided };
            if (replayToPlay is { } replay)
            {
                foreach (var input in replay.Inputs)
                {
                    Judge.Press(input.Time, input.Left);
                }
            }
        }
        if (!IsReplaying)
        {
            GuidedRun.MarkPlayed();
        }
        mapController?.MoveMap();
        character?.StartGame();
        mapController?.StartMap();
        if (IsPractising && World.Time.TimeScale > 0f)
        {
            World.Time.TimeScale = RunSpeed;
        }
        PlayStarted?.Invoke();
    }

    /// <summary>Where the run was lost, for "where you lost" on the practice panel: a moment of the song, whatever the run's clock.</summary>
    private void RememberLoss()
    {
        if (IsReplaying || Judge is not { } judge || mapController?.curSong is not { } song)
        {
            return;
        }
        PracticeSession.RememberLoss(song, practice?.SongTimeAt(judge.Time) ?? judge.Time);
    }

    /// <summary>A practice's end brings the game's speed back, so the result card's motions run at their pace.</summary>
    private void EndPractice()
    {
        if (IsPractising && World.Time.TimeScale > 0f)
        {
            World.Time.TimeScale = 1f;
        }
    }

    /// <summary>A new player's first run, or one Settings asked for, is the guided run: its own short chart of the song.</summary>
    private void ChooseGuided(int idSong)
    {
        var wanted = GuidedRun.Requested || (guidedFirstRun && GuidedRun.IsNewPlayer());
        GuidedRun.Requested = false;
        if (!wanted || IsReplaying || IsPractising || mapController?.songData is not { } catalogue)
        {
            return;
        }
        var notes = GuidedRun.ChartOf(GuidedRun.SourceOf(catalogue.songInfos[idSong]));
        if (notes.Count == 0)
        {
            return;
        }
        IsGuided = true;
        mapController.difficulty = Difficulty.Easy;
        mapController.layoutOverride = (new Chart(notes), Rng.State);
    }

    /// <summary>
    /// No run was set up: a replay had already swapped the menu for the loading and start panels,
    /// which would stay for ever; the player picks a song again instead.
    /// </summary>
    private void ShowMenuAgain()
    {
        RunPending = false;
        var ui = UICOntroller.Instance;
        ui?.pnLoad?.SceneObject.SetActive(false);
        ui?.panelStart?.Hide();
        ui?.panelMenu?.Show();
    }

    private SongInfo? StoredSong()
    {
        var catalogue = songData ?? SongData.Instance;
        var index = DataCache.CurSong;
        return index >= 0 && index < catalogue.songInfos.Count ? catalogue.songInfos[index] : null;
    }

    private static void SetText(UiText? text, string? value)
    {
        if (text is not null)
        {
            text.Text = value ?? "";
        }
    }

    private static void Notice(string message, Action? onClose)
    {
        var popups = PopUp.Instance;
        if (popups is null)
        {
            Debug.LogWarning(message);
            return;
        }
        popups.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(message, onClose);
    }
}
