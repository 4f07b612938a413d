/*
 * Builds the 3D side of the scene and returns its objects in a GameStage for GameSceneBuilder to
 * wire. Build works from the surroundings inwards: camera and light, themed backdrops, the carrier
 * with notes and ground, lane markers, the runner with its pets, the miss detector and the sound
 * sources. Just the hit effect's template is kept between loads; the other objects are made anew
 * by each call. Controllers are added later, so nothing here starts a run.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Audio;
using Kobu.Engine.Physics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Rules;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Ui;

/// <summary>The 3D stage of a run: camera and light, the two-lane track and its ground, the runner, the notes' templates.</summary>
internal static class GameStageBuilder
{
    // One template for every load of the scene, as a packaged asset would be: the pool that outlives
    // the scene keys its copies by template, so a new template per load would leave a new set each run.
    private static readonly Lazy<ParticleEmitter> HitEffectTemplate = new(static () => EffectModels.CreateHitEffectTemplate().GetComponent<ParticleEmitter>()!);

    public static GameStage Build()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 4.4f, -6.2f);
        // Comes after the position, because the direction is worked out from where the camera
        // stands.
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 7f));
        var cam = camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 520f;
            c.SkyGradient = true;
            c.SkyTopColor = UiTheme.V(Engine.Rendering.Color.FromHex("#5AB8FF"));
            c.SkyBottomColor = UiTheme.V(Engine.Rendering.Color.FromHex("#FFE3F1"));
        });

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 1.05f;
            l.AmbientIntensity = 0.45f;
        });

        var backdrop = World.Current.Instantiate(TrackModels.CreateThemedBackdrops(BackdropThemes.All));
        var backdropAnim = backdrop.GetComponent<Animator>()!;
        // Starts switched off; MapController receives it as animBG.
        backdropAnim.Enabled = false;
        var themes = new List<SceneObject>();
        foreach (var theme in BackdropThemes.All)
        {
            // Each theme's scenery is found by its name, so CreateThemedBackdrops must give a
            // child for each theme that name; a missing one fails here.
            var scenery = backdrop.Transform.Find(theme.Name)!.SceneObject;
            // Each scenery carries its own sky colours and the camera to put them on, so the sky
            // can change with the theme.
            scenery.AddComponent<ThemeSky>(t =>
            {
                t.camera = cam;
                t.skyTop = UiTheme.V(theme.SkyTop);
                t.skyBottom = UiTheme.V(theme.SkyBottom);
            });
            themes.Add(scenery);
        }
        var carrier = new SceneObject("Track");
        var notes = new SceneObject("Notes", carrier.Transform);
        var grounds = new List<SceneObject>();
        for (var i = 0; i < GameTuning.GroundSegments; i++)
        {
            var segment = World.Current.Instantiate(TrackModels.CreateGroundSegmentTemplate(i), carrier.Transform);
            // The first segment lies one length behind the origin. With a length of 40 the
            // segments stand at z -40, 0, 40 and so on, which leaves no gap between them.
            segment.Transform.Position = new Vector3(0f, 0f, -GameTuning.GroundLength + i * GameTuning.GroundLength);
            grounds.Add(segment);
        }

        // The gems lift themselves off the ground, so the lane markers stand on it.
        var left = Marker("LeftLane", new Vector3(-GameTuning.LaneX, 0f, 0f));
        var right = Marker("RightLane", new Vector3(GameTuning.LaneX, 0f, 0f));
        foreach (var lane in new[] { left, right })
        {
            World.Current.Instantiate(TrackModels.CreateLaneMarkerTemplate(), lane.Transform);
        }
        var start = Marker("StartMarker", Vector3.Zero);
        // The dash targets share the lanes' coordinates but are objects of their own: the lane
        // markers tell where notes go, these where the runner goes. A change of LaneX moves both.
        var dashLeft = Marker("DashLeft", new Vector3(-GameTuning.LaneX, 0f, 0f));
        var dashRight = Marker("DashRight", new Vector3(GameTuning.LaneX, 0f, 0f));

        var body = new SceneObject("Runner");
        body.AddComponent<BoxTrigger>(b =>
        {
            // The constants are half sizes, hence the doubling: a half width of 0.5 gives a box 1
            // wide. The centre at 0.6 is half the height of 1.2, so the box stands on the ground.
            b.Size = new Vector3(RunConstants.RunnerHalfWidth * 2f, 1.2f, RunConstants.RunnerHalfDepth * 2f);
            b.Center = new Vector3(0f, 0.6f, 0f);
        });
        var holder = new SceneObject("Model", body.Transform);
        var skins = new List<SceneObject>();
        var designs = new List<int>();
        // The pets are all created up front and switched off, ready to be picked by index. Model
        // and design id are added in the same pass, which keeps the two lists aligned.
        foreach (var design in PetModels.DesignIds)
        {
            var model = World.Current.Instantiate(PetModels.CreateTemplate(design), holder.Transform);
            model.SetActive(false);
            skins.Add(model);
            designs.Add(design);
        }

        // The tree beside the runner bounces on every collected note.
        var pulse = World.Current.Instantiate(EffectModels.CreatePulseTree());
        pulse.Transform.Position = new Vector3(-3.6f, 0f, 1.5f);

        var miss = new SceneObject("MissDetector");
        miss.Transform.Position = new Vector3(0f, 0.5f, GameTuning.MissDepth);
        // The width of 8 is meant to span both lanes, and the depth is again a doubled half size.
        // Centred at 0.5, the box reaches from -1.5 to 2.5 in height.
        miss.AddComponent<BoxTrigger>(b => b.Size = new Vector3(8f, 4f, RunConstants.MissHalfDepth * 2f));

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        var effects = body.AddComponent<AudioSource>();

        return new GameStage
        {
            Carrier = carrier,
            Notes = notes,
            LeftLane = left,
            RightLane = right,
            StartMarker = start,
            Grounds = grounds,
            SpecialNotes = [Note(true, 0), Note(true, 1)],
            NormalNotes = [Note(false, 0), Note(false, 1), Note(false, 2)],
            Body = body,
            Pulse = pulse,
            ModelHolder = holder,
            Skins = skins,
            SkinDesigns = designs,
            DashLeft = dashLeft,
            DashRight = dashRight,
            MissDetector = miss,
            HitEffect = HitEffectTemplate.Value,
            Backdrop = backdropAnim,
            Themes = themes,
            Music = music,
            Effects = effects,
            HitSound = HitSound.Create(),
            Camera = cam,
        };
    }

    /// <summary>
    /// Makes an empty object that serves only as a position. It has no parent, so it stays put
    /// while the carrier moves.
    /// </summary>
    private static SceneObject Marker(string name, Vector3 at)
    {
        var marker = new SceneObject(name);
        marker.Transform.Position = at;
        return marker;
    }

    /// <summary>
    /// Prepares one template that notes are copied from. The variant chooses only the model; the
    /// points depend on whether the note is special. A model without an Animator leaves anim null.
    /// </summary>
    private static NotesRuby Note(bool special, int variant)
    {
        var template = special ? NoteModels.CreateSpecialTemplate(variant) : NoteModels.CreateNormalTemplate(variant);
        return template.AddComponent<NotesRuby>(n =>
        {
            n.point = special ? GameTuning.SpecialPoints : GameTuning.NormalPoints;
            n.anim = template.GetComponent<Animator>();
        });
    }
}
