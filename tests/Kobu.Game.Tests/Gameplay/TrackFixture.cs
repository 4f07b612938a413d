/*
 * Builds the smallest scene in which a MapController can lay out and move a note track, with a
 * seeded host so that random choices repeat. The constructor wires the templates, markers, carrier
 * and progress bar and runs one frame, but it does not load a song: tests call Map.LoadMap(0) for
 * the only song in the catalogue. Template is also used by the runner's tests to make notes.
 * Disposing the fixture disposes the host.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Hosting;
using Kobu.Engine.Physics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;

/// <summary>
/// A note track on its own: one song, two special and three normal templates told apart by their
/// points, lane markers at x = ±1.2, a carrier with the notes' parent, a start marker at depth 0
/// and a HUD holding only the progress bar.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public const float LaneX = 1.2f;
    /// <summary>
    /// No value occurs in both lists, so a note's points alone tell which template it was made
    /// from.
    /// </summary>
    public static readonly int[] SpecialPoints = [50, 51];
    public static readonly int[] NormalPoints = [10, 11, 12];

    public TrackFixture(IEnumerable<float> positions, int seed = 1)
    {
        // Created before any scene object, since the objects below take no world argument and have
        // to end up in this host's world.
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Song = new SongInfo { songName = "Fixture" };
        Song.listPosSpawnNote.AddRange(positions);
        var catalogue = new SongData();
        catalogue.songInfos.Add(Song);

        Carrier = new SceneObject("Track");
        var notes = new SceneObject("Notes", Carrier.Transform);
        var canvas = UiFactory.CreateCanvas("HUD");
        Progress = UiFactory.CreateImage("Progress", canvas.Transform, Color.White);
        var ingame = canvas.SceneObject.AddComponent<PanelIngame>(p => p.imgProgress = Progress);
        canvas.SceneObject.AddComponent<UICOntroller>(u => u.pnIngame = ingame);
        Map = new SceneObject("Map").AddComponent<MapController>(m =>
        {
            m.songData = catalogue;
            m.noteTemplates = SpecialPoints.Select(p => Template("Special", p)).ToArray();
            m.noteNormalTemplates = NormalPoints.Select(p => Template("Normal", p)).ToArray();
            m.noteTranf = notes;
            // The two markers lie at different depths, 7 and -3, on purpose: a note takes x and
            // height from its lane marker but its depth from the song, so neither number may show
            // up in a note's position.
            m.leftNotePos = Marker("Left", new Vector3(-LaneX, 0.5f, 7f));
            m.rightNotePos = Marker("Right", new Vector3(LaneX, 0.5f, -3f));
            m.mapMove = Carrier;
            // One MoveMap call moves the carrier by half of this, 0.2, so 100 calls move it by 20.
            m.speedMap = 0.4f;
            // Notes up to this depth are shown: one at 30.5 is within reach, one at 60.5 is not.
            m.posActiveNote = 45f;
            m.posStartMap = Marker("Start", Vector3.Zero);
        });
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public SongInfo Song { get; }

    public SceneObject Carrier { get; }

    public UiImage Progress { get; }

    public MapController Map { get; }

    /// <summary>
    /// Layer, trigger and animator are what the runner and the map rely on in a note. The points
    /// are part of the name, as in "Special50", to keep templates apart.
    /// </summary>
    public static NotesRuby Template(string name, int point)
    {
        var template = SceneObject.CreateTemplate(name + point);
        template.Layer = NotesRuby.Layer;
        template.AddComponent<SphereTrigger>().Radius = 0.45f;
        var anim = template.AddComponent<Animator>();
        return template.AddComponent<NotesRuby>(n =>
        {
            n.point = point;
            n.anim = anim;
        });
    }

    public void Dispose() => Host.Dispose();

    private static SceneObject Marker(string name, Vector3 at)
    {
        var marker = new SceneObject(name);
        marker.Transform.Position = at;
        return marker;
    }
}
