/*
 * Puts the game scene together and connects its parts. The stage and the HUD are built first, each
 * without knowledge of the other; Build then adds the controllers, hands them the objects of both,
 * and binds the buttons to their methods. The order follows the references: the map before the
 * ground control, the character and the download before the game controller, and that before the
 * components that watch a run. Where two objects need each other, the second reference is set
 * after both exist. The controllers share one SongData and the startup's data directory.
 */
namespace Kobu.Game.Scenes;

using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Menu;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;
using Kobu.Game.Ui;

/// <summary>The game scene (build index 1): the menu and the run in one scene, with the values a scene editor would set.</summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Taken from SceneIndex, so the index has one definition and the two cannot drift apart.
    /// </summary>
    public const int BuildIndex = SceneIndex.Game;

    public static void Build(GameStartup startup)
    {
        SystemsBuilder.Build(startup);
        var stage = GameStageBuilder.Build();
        var hud = GameHudBuilder.Build();
        var shop = ShopPanelBuilder.Build(hud.Root.Transform, hud.Menu.Panel.Transform, ShopData.Instance);
        // The shop is built apart from the menu, so the menu's controller learns of it only
        // through this entry in its overlays.
        hud.Menu.Controller.overlays.Add(shop.Panel.SceneObject);
        var songs = SongData.Instance;

        // The pool holds one copy more than the number of effects that may be live: with a limit
        // of 4 it would hold 5, so a spare is there when the limit is reached. The prefab has to
        // be the stage's shared template, since the pool tells its copies apart by it.
        var pool = new SceneObject(nameof(PoolManager)).AddComponent<PoolManager>(p =>
            p.startupPools.Add(new StartupPool { prefab = stage.HitEffect.SceneObject, size = CharacterController.MaxLiveEffects + 1 }));
        _ = pool;

        // One object carries the controllers that need no place in the world. Those that depend on
        // a trigger box or a panel are added to that object instead.
        var controllers = new SceneObject("Controllers");
        var map = controllers.AddComponent<MapController>(m =>
        {
            m.songData = songs;
            // The names are easy to mix up: noteTemplates takes the special notes and
            // noteNormalTemplates the normal ones. The two sets carry different points.
            m.noteTemplates = stage.SpecialNotes;
            m.noteNormalTemplates = stage.NormalNotes;
            m.noteTranf = stage.Notes;
            m.rightNotePos = stage.RightLane;
            m.leftNotePos = stage.LeftLane;
            // The notes' parent and the ground segments are children of the carrier, so moving
            // this one object moves both together.
            m.mapMove = stage.Carrier;
            m.speedMap = GameTuning.SpeedMap;
            m.animBG = stage.Backdrop;
            m.posActiveNote = GameTuning.PosActiveNote;
            m.posStartMap = stage.StartMarker;
        });
        controllers.AddComponent<TrackContrast>(t => t.grounds = stage.Grounds);
        controllers.AddComponent<GroundControll>(g =>
        {
            g.grounds = stage.Grounds;
            g.mapController = map;
        });
        controllers.AddComponent<ThemeController>(t => t.themes = stage.Themes);
        var rotate = controllers.AddComponent<RotateKobu>();
        // Music is a single source and effects a list, so the two can follow separate settings.
        // Another effect source has to be added to this list to follow them as well.
        controllers.AddComponent<SettingsAudio>(a =>
        {
            a.music = stage.Music;
            a.effects.Add(stage.Effects);
        });
        // Added to the runner's body because the stage builder put the trigger box and the
        // effects' audio source there.
        var character = stage.Body.AddComponent<CharacterController>(c =>
        {
            c.targetL = stage.DashLeft;
            c.targetR = stage.DashRight;
            c.timeControl = GameTuning.TimeControl;
            c.tranf = stage.Body;
            c.parHit = stage.HitEffect;
            c.anim_Perfect = hud.Labels.Perfect;
            c.anim_Good = hud.Labels.Good;
            c.anim_Miss = hud.Labels.Miss;
            c.audioSource = stage.Effects;
            c.clipEfx = stage.HitSound;
            c.modelTranf = stage.ModelHolder;
            c.tree = stage.Pulse;
            // Skins and design ids are parallel lists: the entry at one index in both belongs to
            // the same pet, so neither may be sorted or filtered alone.
            c.skins = stage.Skins;
            c.listIdPet = stage.SkinDesigns;
            c.numLife = GameTuning.Lives;
            c.rotate = rotate;
        });
        var download = controllers.AddComponent<DownloadSong>(d =>
        {
            d.urlDownload = startup.SongListAddress;
            d.dataSong = songs;
            d.dataDir = startup.DataDir;
            d.panelLoad = hud.Loading.SceneObject;
        });
        var game = controllers.AddComponent<GameController>(g =>
        {
            g.mapController = map;
            g.audioSong = stage.Music;
            g.songData = songs;
            // Both fields take the same component; they have to stay in step if the runner is ever
            // replaced.
            g.character = character;
            g.characterController = character;
            g.winObj = hud.Win.Badge;
            g.downloadSong = download;
            g.txtDiamondWin = hud.Win.Diamonds;
            g.listStarWin = hud.Win.Stars;
            g.txtNameSongW = hud.Win.Title;
            g.txtAuthorW = hud.Win.Author;
            g.txtNameSongL = hud.Loss.Title;
            g.txtAuthorL = hud.Loss.Author;
            g.panelMenu = hud.Menu.Panel;
        });
        // CheckLoss needs the game controller and the controller needs CheckLoss, so this link can
        // only be made once the controller exists.
        game.checkLoss = stage.MissDetector.AddComponent<CheckLoss>(c =>
        {
            c.gameController = game;
            c.character = character;
        });
        game.dataDir = startup.DataDir;
        game.difficultyOverride = startup.Difficulty;
        // A bot playing every run is no newcomer: its runs are played as they are.
        game.guidedFirstRun = startup.GuidedFirstRun && !startup.AutoPlay;
        hud.Root.AddComponent<UICOntroller>(u =>
        {
            u.pnWin = hud.Win.Panel;
            u.pnLoss = hud.Loss.Panel;
            u.pnIngame = hud.Ingame.Panel;
            u.pnLoad = hud.Loading;
            u.panelMenu = hud.Menu.Panel;
            u.panelStart = hud.Start;
            u.txtScore = hud.Ingame.Score;
            u.txtCombo = hud.Ingame.Combo;
            u.btnShowKobu = hud.Menu.Showroom;
        });
        // Sits on the tap area's own object and joins the taps to the character; its Pause method
        // is bound to the pause button further down.
        var control = hud.TapArea.SceneObject.AddComponent<PanelControl>(p =>
        {
            p.character = character;
            p.tapArea = hud.TapArea;
            p.panelIngame = hud.Ingame.Panel;
            p.panelPause = hud.Pause.Panel;
            p.panelStart = hud.Start;
        });
        hud.Pause.Panel.panelStart = hud.Start;
        // Takes the matching texts of both cards, win and loss, so that the card in question can
        // be filled when a run ends.
        hud.Root.AddComponent<RunResults>(r =>
        {
            r.gameController = game;
            r.winStats = hud.Win.Stats;
            r.winTiming = hud.Win.Timing;
            r.winNewBest = hud.Win.NewBest;
            r.lossStats = hud.Loss.Stats;
            r.lossTiming = hud.Loss.Timing;
            r.winNote = hud.Win.Note;
            r.lossNote = hud.Loss.Note;
            r.winReward = hud.Win.Badge;
            r.winBreakdown = hud.Win.Breakdown;
            r.lossBreakdown = hud.Loss.Breakdown;
            r.winOffer = hud.Win.Offer;
            r.lossOffer = hud.Loss.Offer;
            // A card may come without a watch button. OfType drops such nulls, so with one button
            // missing the list has one object and no empty entry.
            r.watchButtons = [.. new[] { hud.Win.Watch, hud.Loss.Watch }.OfType<Kobu.Engine.Ui.UiButton>().Select(static b => b.SceneObject)];
        });
        hud.Root.AddComponent<RunPanels>(r =>
        {
            r.gameController = game;
            r.panelStart = hud.Start;
        });
        // The one place the bot joins a run: every run of a game started with autoplay plays itself.
        if (startup.AutoPlay)
        {
            controllers.AddComponent<AutoPlayer>(a =>
            {
                a.mapController = map;
                a.character = character;
                a.gameController = game;
            });
        }
        // The start panel was made before these existed, so its links are closed here. Its music
        // field takes the download component and not the audio source.
        hud.Start.loadingPanel = hud.Loading.SceneObject;
        hud.Start.gameController = game;
        hud.Start.music = download;
        DecorGemsBuilder.BesideMenuTitle(hud.Menu.Panel.SceneObject);
        hud.Menu.Controller.data = songs;
        hud.Menu.Controller.dataDir = startup.DataDir;
        // The menu must have its import panel by now; a null would fail on this line while the
        // scene is built, not later when the panel is opened.
        hud.Menu.Controller.importPanel!.songData = songs;
        hud.Menu.Controller.importPanel.dataDir = startup.DataDir;
        MenuPreviewBuilder.Build(hud.Menu, download, songs, startup);
        GuidedRunBuilder.Build(hud, game);

        // Scene bindings of the panels' buttons.
        hud.Ingame.Pause.AddListener(control.Pause);
        hud.Pause.Continue.AddListener(hud.Pause.Panel.OnButtonContinue);
        hud.Pause.Home.AddListener(hud.Pause.Panel.OnButtonHome);
        hud.Pause.Restart.AddListener(hud.Pause.Panel.OnButtonRestart);
        hud.Pause.Settings.AddListener(hud.Pause.Panel.OnButtonSettings);
        // The practice button is optional in PauseCard; without one there is nothing to bind.
        hud.Pause.Practice?.AddListener(hud.Pause.Panel.OnButtonPractice);
        var practiceCaption = UiTheme.Text("PracticeCaption", hud.Ingame.Panel.Transform, "", UiTheme.Body, UiTheme.Gold, bold: true);
        practiceCaption.Effect = Kobu.Engine.Ui.UiTextEffect.Outline;
        practiceCaption.EffectColor = UiTheme.Ink;
        practiceCaption.RaycastTarget = false;
        // Under the score and the combo, clear of both.
        practiceCaption.RectTransform.AnchorTop(70f, 400f, 40f);
        // Off until PracticeBanner shows it. The banner itself sits on the HUD root, so it does
        // not go off with its caption.
        practiceCaption.SceneObject.SetActive(false);
        hud.Root.AddComponent<Gameplay.Practice.PracticeBanner>(b =>
        {
            b.gameController = game;
            b.caption = practiceCaption;
            b.loading = hud.Loading;
        });
        var replayCaption = UiTheme.Text("ReplayCaption", hud.Ingame.Panel.Transform, ReplayBanner.Caption, UiTheme.Heading, UiTheme.Danger, bold: true);
        replayCaption.RaycastTarget = false;
        // Covers 300 to 380 from the top, and the dash line below starts at 390. Both are children
        // of the in-game panel and so are hidden along with it.
        replayCaption.RectTransform.AnchorTop(80f, 300f, 40f);
        var replayDash = UiTheme.Text("ReplayDash", hud.Ingame.Panel.Transform, "", UiTheme.Heading, UiTheme.Primary, bold: true);
        replayDash.RaycastTarget = false;
        replayDash.RectTransform.AnchorTop(80f, 390f, 60f);
        hud.Root.AddComponent<ReplayBanner>(b =>
        {
            b.gameController = game;
            b.caption = replayCaption;
            b.dash = replayDash;
        });
        // WinCard is handled as a ResultCard here, so both cards get the same bindings.
        foreach (var card in new ResultCard[] { hud.Win, hud.Loss })
        {
            card.Watch?.AddListener(game.WatchReplay);
            card.Replay.AddListener(game.Replay);
            // Two methods share a name: Home calls UICOntroller's Replay, while the button above
            // calls the game controller's. The instance is looked up at the press, and without one
            // the press does nothing.
            card.Home.AddListener(() => UICOntroller.Instance?.Replay());
        }
    }
}
