namespace Kobu.Game.Gameplay;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>
/// The note-timing recorder: while the song plays and the marker <see cref="car"/> moves along the track, every
/// press of Space or right Alt records the marker's depth; <see cref="AddMap"/> gives the recording to the song.
/// </summary>
public sealed class CreatMap : Behaviour
{
    public SceneObject? car;
    public List<float> listPos = new();
    public SongData? songData;
    public int id;

    /// <summary>Raised with each recorded depth (the scene's tap count and flash listen).</summary>
    public event Action<float>? PositionAdded;

    public void AddPos()
    {
        // Either key (or a pad's shoulder, trigger, X or Y), or several in the same frame, records one value.
        if (car is null || !(Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.RightAlt) || PadTap()))
        {
            return;
        }
        var depth = car.Transform.Position.Z;
        listPos.Add(depth);
        PositionAdded?.Invoke(depth);
    }

    private static bool PadTap()
    {
        var presses = Input.PadPresses;
        for (var i = 0; i < presses.Count; i++)
        {
            if (presses[i] is PadButton.X or PadButton.Y or PadButton.LeftShoulder or PadButton.RightShoulder or PadButton.LeftTrigger or PadButton.RightTrigger)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The song's note positions become the recording itself: later presses still extend them.</summary>
    public void AddMap()
    {
        var catalogue = songData ?? throw new InvalidOperationException($"{nameof(CreatMap)} has no {nameof(songData)}.");
        catalogue.songInfos[id].listPosSpawnNote = listPos;
    }

    protected override void Start() => listPos.Clear();

    protected override void Update() => AddPos();
}
