/*
 * Sets up the recording scene for the song named in RecordSetup: a 3D track, a HUD, and the
 * components that run them. Build makes the objects first and the components after, because the
 * components are handed finished objects. The moving marker, the ground list, the song data and
 * the song id are each shared by several components, so they must come from the same variables.
 * RecordController is added last and ties the rest together: it receives the map, marker,
 * downloader, HUD widgets, note template and the caller's Leave action.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Color = Kobu.Engine.Rendering.Color;
using Kobu.Engine.Audio;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Record;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Navigation;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;

/// <summary>
/// The recording scene (build index 4): the track under the marker that moves like a run's, the pet at the
/// runner's place, the song's name, time and taps, the keys, and the save and reset controls.
/// </summary>
public static class RecordSceneBuilder
{
    public const int BuildIndex = SceneIndex.Record;

    /// <summary>
    /// Looked up at each read and not stored, so it gives the text that Texts holds at that moment.
    /// </summary>
    public static string KeysHelp => Texts.Get("record.keys");

    public static void Build(GameStartup startup, RecordSetup setup)
    {
        // Both arguments are checked before SystemsBuilder runs, so a bad call throws without
        // leaving a half-built scene.
        ArgumentNullException.ThrowIfNull(startup);
        ArgumentNullException.ThrowIfNull(setup);
        SystemsBuilder.Build(startup);
        var songs = SongData.Instance;

        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 4.4f, -6.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 7f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 520f;
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Color.FromHex("#3E6FD8"));
            c.SkyBottomColor = UiTheme.V(Color.FromHex("#FFD2E8"));
        });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 1.05f;
            l.AmbientIntensity = 0.45f;
        });

        // The marker is the track itself: the ground rides on it, so the author sees the song's pace.
        var car = new SceneObject("Marker");
        // Filled from the rearmost segment to the farthest ahead, and then given to both
        // GroundControll and TrackContrast, which therefore work on the same segments.
        var grounds = new List<SceneObject>();
        for (var i = 0; i < GameTuning.GroundSegments; i++)
        {
            var segment = World.Current.Instantiate(TrackModels.CreateGroundSegmentTemplate(i), car.Transform);
            // Puts segment i at (i - 1) ground lengths: segment 0 lies one length behind the
            // origin, segment 1 at it and segment 2 one length ahead. The track thus already
            // reaches behind the pet, which stands at zero.
            segment.Transform.Position = new Vector3(0f, 0f, -GameTuning.GroundLength + i * GameTuning.GroundLength);
            grounds.Add(segment);
        }
        foreach (var x in new[] { -GameTuning.LaneX, GameTuning.LaneX })
        {
            // Made without a parent, unlike the ground, so the two lane markers stay at their x
            // while the marker object moves.
            var lane = World.Current.Instantiate(TrackModels.CreateLaneMarkerTemplate());
            lane.Transform.Position = new Vector3(x, 0f, 0f);
        }
        // Uses the first pet design whatever pet the player has chosen, so DesignIds must not be
        // empty.
        var pet = World.Current.Instantiate(PetModels.CreateTemplate(PetModels.DesignIds[0]));
        pet.Transform.Position = Vector3.Zero;
        pet.SetActive(true);
        // Kept as a template and not placed in the track here; it goes to RecordController as
        // tapGem.
        var gem = NoteModels.CreateNormalTemplate(0);
        foreach (var side in new[] { -1f, 1f })
        {
            // The left side (-1) takes special template 0 at x -2.3, and the right side (1) takes
            // template 1 at x 2.3. Both hang above the lanes as turning decoration and are given
            // to no other component.
            var decor = World.Current.Instantiate(NoteModels.CreateSpecialTemplate(side < 0 ? 0 : 1));
            decor.SetActive(true);
            decor.Layer = 0;
            decor.Transform.Position = new Vector3(side * 2.3f, 3.3f, 3.5f);
            decor.AddComponent<RotateObjects>();
        }

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        var controllers = new SceneObject("Recorder");
        // The run's own ground recycling; with no map it shows no notes.
        controllers.AddComponent<GroundControll>(g => g.grounds = grounds);
        controllers.AddComponent<TrackContrast>(t => t.grounds = grounds);
        // The id here and the one given to RecordController below must be the same song, which is
        // why both read setup.Song.
        var creatMap = controllers.AddComponent<CreatMap>(c =>
        {
            c.car = car;
            c.songData = songs;
            c.id = setup.Song;
        });
        // Holds the car and the music source together, with its speed taken from
        // GameTuning.SpeedMap; tune the pace there and not here.
        var marker = controllers.AddComponent<RecordMarker>(m =>
        {
            m.car = car;
            m.music = music;
            m.speedMap = GameTuning.SpeedMap;
        });

        var canvas = UiFactory.CreateCanvas("RecordHud");
        var flash = UiFactory.CreateImage("Flash", canvas.Transform, Color.White.WithAlpha(0f));
        // The flash starts fully transparent but is still an image on the canvas, so it must not
        // catch presses meant for the buttons.
        flash.RaycastTarget = false;
        var top = UiFactory.CreateImage("Top", canvas.Transform, UiTheme.Ink.WithAlpha(0.6f), Sprite.ForShape(SpriteShape.RoundedRect));
        top.CornerRadius = 48f;
        // The panel covers y 40 to 510. Its four lines fill it in order: label 24 to 84, title 90
        // to 240, time 250 to 340 and taps 360 to 420, measured from the panel's top. The status
        // line follows at 540 to 740.
        top.RectTransform.AnchorTop(470f, 40f, 40f);
        var label = UiTheme.Text("Label", top.Transform, Texts.Get("record.label"), UiTheme.Small, UiTheme.Gold, bold: true);
        label.RectTransform.AnchorTop(60f, 24f);
        var title = UiTheme.Text("Title", top.Transform, "", UiTheme.Heading, Color.White, bold: true);
        title.RectTransform.AnchorTop(150f, 90f, 30f);
        var time = UiTheme.Text("Time", top.Transform, "0:00 / –:––", UiTheme.Title, Color.White, bold: true);
        time.RectTransform.AnchorTop(90f, 250f);
        // Takes its wording from RecordController, so the first count reads just like the later
        // ones made by the same method.
        var taps = UiTheme.Text("Taps", top.Transform, RecordController.TapsText(0), UiTheme.Body, UiTheme.Sky, bold: true);
        taps.RectTransform.AnchorTop(60f, 360f);

        var status = UiTheme.Text("Status", canvas.Transform, "", UiTheme.Small, Color.White, bold: true);
        status.Effect = UiTextEffect.Outline;
        status.EffectColor = UiTheme.Ink.WithAlpha(0.85f);
        status.RectTransform.AnchorTop(200f, 540f, 70f);

        var start = UiTheme.Button("Start", canvas.Transform, Texts.Get("record.start"), UiTheme.Primary, new Vector2(420f, 130f), 56f);
        // Right under the status line, so a low window keeps the two apart.
        start.RectTransform.Place(UiAnchors.Top, new Vector2(0f, 760f), new Vector2(420f, 130f));
        // Start cannot be pressed as built. This method never enables it; the button is passed to
        // RecordController in this state.
        start.Interactable = false;

        var bottom = UiFactory.CreateImage("Bottom", canvas.Transform, UiTheme.Ink.WithAlpha(0.6f), Sprite.ForShape(SpriteShape.RoundedRect));
        bottom.CornerRadius = 48f;
        bottom.RectTransform.AnchorBottom(330f, 40f, 40f);
        var keys = UiTheme.Text("Keys", bottom.Transform, KeysHelp, UiTheme.Small, Color.White, bold: true);
        keys.RectTransform.AnchorTop(120f, 26f, 30f);
        var save = UiTheme.Button("Save", bottom.Transform, Texts.Get("record.save"), UiTheme.Success, new Vector2(420f, 120f), 46f);
        save.RectTransform.Place(UiAnchors.BottomLeft, new Vector2(40f, -36f), new Vector2(420f, 120f));
        // Place gives a fixed width at the left corner; moving the right anchor to the middle
        // makes the button stretch with the panel. Its width is then half the panel less 60, so
        // 440 in a panel 1000 wide. Both overrides must follow Place, which sets the size itself.
        save.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        save.RectTransform.SizeDelta = new Vector2(-60f, 120f);
        var reset = UiTheme.Button("Reset", bottom.Transform, Texts.Get("record.reset"), UiTheme.Secondary, new Vector2(420f, 120f), 46f);
        reset.RectTransform.Place(UiAnchors.BottomRight, new Vector2(-40f, -36f), new Vector2(420f, 120f));
        // The mirror of Save: here the left anchor moves to the middle, so the two buttons share
        // the panel's width evenly.
        reset.RectTransform.AnchorMin = new Vector2(0.5f, 1f);
        reset.RectTransform.SizeDelta = new Vector2(-60f, 120f);

        // Works on the same SongData object as CreatMap and RecordController, and on the same data
        // folder as RecordController.
        var download = controllers.AddComponent<DownloadSong>(d =>
        {
            d.urlDownload = startup.SongListAddress;
            d.dataSong = songs;
            d.dataDir = startup.DataDir;
        });
        // Enter or the pad's A on START records at once, as Enter always did.
        canvas.SceneObject.AddComponent<UiNavigation>(n =>
        {
            n.First = start;
            n.EnterPressesFirst = true;
        });
        controllers.AddComponent<RecordController>(r =>
        {
            r.creatMap = creatMap;
            r.marker = marker;
            r.downloadSong = download;
            r.songData = songs;
            r.id = setup.Song;
            r.dataDir = startup.DataDir;
            r.txtTitle = title;
            r.txtTime = time;
            r.txtTaps = taps;
            r.txtStatus = status;
            r.imgFlash = flash;
            r.btnStart = start;
            r.btnSave = save;
            r.btnReset = reset;
            r.tapGem = gem;
            r.chartGuide = TrackModels.CreateChartGuideTemplate();
            r.leave = setup.Leave;
        });
    }
}
