namespace Kobu.Game.Gameplay.Track;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Rules;

/// <summary>
/// Builds a song's notes along two lanes, moves the track towards the runner by half the track
/// speed every step, shows the notes that come within reach and fills the progress bar.
/// </summary>
public sealed class MapController : Behaviour
{
    public SongData? songData;
    public SongInfo? curSong;
    public NotesRuby[] noteTemplates = Array.Empty<NotesRuby>();
    public NotesRuby[] noteNormalTemplates = Array.Empty<NotesRuby>();
    public SceneObject? noteTranf;
    public SceneObject? rightNotePos;
    public SceneObject? leftNotePos;
    public SceneObject? mapMove;
    public float speedMap;
    public Animator? animBG;
    public List<NotesRuby> notes = new();
    public float posActiveNote;
    public SceneObject? posStartMap;
    public SceneObject? posEndMap;
    public float disProgress;
    public UICOntroller? ui;

    /// <summary>Which of the song's charts the track is built from.</summary>
    public Difficulty difficulty = Difficulty.Normal;

    // Notes before this index are shown or gone; with depths in list order a step looks at few notes.
    private int _firstWaiting;
    private long _moves;
    private double _carrierDepth;
    private bool _depthsInOrder;

    /// <summary>The track as the rules laid it: each note's lane, kind and points, and the seed it was drawn from.</summary>
    public TrackLayout? Layout { get; private set; }

    /// <summary>
    /// When set before <see cref="LoadMap"/>: the chart and the generator's state to lay the track
    /// from, in place of the song's chart and the shared generator's present state (a replay's run).
    /// </summary>
    public (Chart Chart, ulong Seed)? layoutOverride;

    public void LoadMap(int id)
    {
        ui = UICOntroller.Instance;
        var catalogue = songData ?? throw new InvalidOperationException($"{nameof(MapController)} has no {nameof(songData)}.");
        curSong = catalogue.songInfos[id];
        notes.Clear();
        // The rules lay the track from the shared generator's draws, and the generator carries on
        // from where they left it, as if the track had drawn from it itself.
        var chart = layoutOverride?.Chart ?? new Chart(curSong.ChartOf(difficulty));
        var random = new SharedRandom(layoutOverride?.Seed ?? Rng.State);
        var layout = TrackLayout.Draw(chart, random, noteTemplates.Length, noteNormalTemplates.Length,
            noteTemplates.Length > 0 ? noteTemplates[0].point : RunConstants.SpecialPoints,
            noteNormalTemplates.Length > 0 ? noteNormalTemplates[0].point : RunConstants.NormalPoints);
        if (layoutOverride is null)
        {
            Rng.State = random.State;
        }
        Layout = layout;
        var positions = chart.Positions;
        _depthsInOrder = true;
        var lastDepth = float.NegativeInfinity;
        for (var i = 0; i < positions.Count; i++)
        {
            var laid = layout.Notes[i];
            var template = laid.Special ? noteTemplates[laid.Template] : noteNormalTemplates[laid.Template];
            var note = template.Spawn(noteTranf?.Transform);
            GemLook.Apply(note, laid.Right, laid.Special);
            var marker = (laid.Right ? rightNotePos! : leftNotePos!).Transform.Position;
            var depth = 0.5f - positions[i];
            note.Transform.Position = new Vector3(marker.X, marker.Y, depth);
            _depthsInOrder &= depth >= lastDepth;
            lastDepth = depth;
            notes.Add(note);
            note.SceneObject.SetActive(false);
            if (note.anim is not null)
            {
                note.anim.Enabled = false;
            }
        }
        _firstWaiting = 0;
        if (notes.Count > 0)
        {
            posEndMap = notes[^1].SceneObject;
            disProgress = posEndMap.Transform.Position.Z - posStartMap!.Transform.Position.Z;
        }
    }

    public void MoveMap()
    {
        var carrier = mapMove!.Transform;
        var position = carrier.Position;
        if (_moves == 0 || Math.Abs(position.Z - _carrierDepth) > 1e-3)
        {
            // Something else placed the carrier: carry on from where it stands.
            _carrierDepth = position.Z;
        }
        // Half a track speed back along the forward axis each move; the depth is kept in double so
        // thousands of moves add up exactly and late notes do not drift off their beats.
        _moves++;
        _carrierDepth -= speedMap * 0.5;
        carrier.Position = new Vector3(position.X, position.Y, (float)_carrierDepth);
        UPdateProgress();
    }

    /// <summary>
    /// Moves the whole track back by a time (forward for a negative one), so every note arrives that
    /// much later against the music: the player's audio offset.
    /// </summary>
    public void Delay(double seconds)
    {
        var carrier = mapMove!.Transform;
        var position = carrier.Position;
        carrier.Position = new Vector3(position.X, position.Y, (float)(position.Z + (seconds * GameTuning.UnitsPerSecond)));
    }

    public void StartMap()
    {
        if (animBG is not null)
        {
            animBG.Enabled = true;
        }
    }

    public void SetUpNote()
    {
        var count = notes.Count;
        for (var i = _depthsInOrder ? _firstWaiting : 0; i < count; i++)
        {
            var note = notes[i];
            if (note.IsDestroyed)
            {
                if (i == _firstWaiting)
                {
                    _firstWaiting++;
                }
                continue;
            }
            var anim = note.anim;
            if (anim is not null && anim.Enabled)
            {
                if (i == _firstWaiting)
                {
                    _firstWaiting++;
                }
                continue;
            }
            if (note.Transform.Position.Z < posActiveNote)
            {
                if (anim is not null)
                {
                    anim.Enabled = true;
                }
                note.SceneObject.SetActive(true);
                if (i == _firstWaiting)
                {
                    _firstWaiting++;
                }
            }
            else if (_depthsInOrder)
            {
                // Every later note lies deeper still.
                return;
            }
        }
    }

    public void UPdateProgress()
    {
        if (notes.Count == 0 || ui?.pnIngame?.imgProgress is not { } bar || posEndMap is null || posStartMap is null)
        {
            return;
        }
        bar.FillAmount = (disProgress - (posEndMap.Transform.Position.Z - posStartMap.Transform.Position.Z)) / disProgress;
    }
}
