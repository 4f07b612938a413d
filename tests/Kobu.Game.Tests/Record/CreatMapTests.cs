/*
 * Drives a recorder component through a headless host and checks which key presses add a value to
 * its list and how AddMap passes that list to a song. Recorder sets up the host, two songs and a
 * car; PressAt then moves the car and taps keys, and the car's Z at the press is the value
 * recorded. Tests that call Recorder own the host it returns and dispose it.
 */
namespace Kobu.Game.Tests.Record;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Tests.Gameplay;
using Xunit;

public class CreatMapTests
{
    private static (HeadlessHost Host, CreatMap Recorder, SongData Songs) Recorder()
    {
        var host = new HeadlessHost();
        var songs = new SongData();
        songs.songInfos.Add(new SongInfo { songName = "Zero" });
        // Song One starts with notes of its own, so the tests can tell that AddMap replaces the
        // old list rather than appending to it. With id 1 the recorder targets this song, and Zero
        // shows that the others stay as they were.
        songs.songInfos.Add(new SongInfo { songName = "One", listPosSpawnNote = { -40f, -50f } });
        var car = new SceneObject("Car");
        var recorder = new SceneObject("Recorder").AddComponent<CreatMap>(c =>
        {
            c.car = car;
            c.songData = songs;
            c.id = 1;
        });
        // The first frame starts the component, which empties its list, so it has to pass before
        // any press that should be kept.
        host.Frame();
        return (host, recorder, songs);
    }

    private static void PressAt(HeadlessHost host, CreatMap recorder, float depth, params Key[] keys)
    {
        recorder.car!.Transform.Position = new Vector3(0f, 0f, depth);
        foreach (var key in keys)
        {
            host.Input.TapKey(key);
        }
        host.Frame();
        // A frame without the keys, so the next tap is a new press.
        host.Frame();
    }

    [Fact]
    public void ThreePressesAreRecordedInOrderAndAddMapGivesThemToSongOneWhoseTrackPlacesTheNotes()
    {
        var (host, recorder, songs) = Recorder();
        using var _ = host;
        PressAt(host, recorder, -2f, Key.Space);
        PressAt(host, recorder, -5.5f, Key.Space);
        PressAt(host, recorder, -9f, Key.Space);

        Assert.Equal([-2f, -5.5f, -9f], recorder.listPos);
        recorder.AddMap();
        Assert.Equal([-2f, -5.5f, -9f], songs.songInfos[1].listPosSpawnNote);
        Assert.Empty(songs.songInfos[0].listPosSpawnNote);

        using var track = new TrackFixture(songs.songInfos[1].listPosSpawnNote);
        track.Map.LoadMap(0);
        // The track places a note at 0.5 minus its recorded value: -2 gives 2.5, -5.5 gives 6 and
        // -9 gives 9.5.
        Assert.Equal([2.5f, 6f, 9.5f], track.Map.notes.Select(n => n.Transform.Position.Z));
    }

    [Fact]
    public void AddMapHandsOverTheListItselfSoLaterPressesStillExtendTheSong()
    {
        var (host, recorder, songs) = Recorder();
        using var _ = host;
        PressAt(host, recorder, -3f, Key.Space);
        recorder.AddMap();
        PressAt(host, recorder, -7f, Key.RightAlt);

        Assert.Same(recorder.listPos, songs.songInfos[1].listPosSpawnNote);
        Assert.Equal([-3f, -7f], songs.songInfos[1].listPosSpawnNote);
    }

    /// <summary>
    /// Two record keys in the same frame still give one value, and Left Alt does not count as Right
    /// Alt.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Space, Key.RightAlt }, 1)]
    [InlineData(new[] { Key.RightAlt }, 1)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter, Key.A }, 0)]
    public void OneFrameRecordsAtMostOneValueAndOnlyForTheRecordKeys(Key[] keys, int recorded)
    {
        var (host, recorder, _) = Recorder();
        using var __ = host;
        PressAt(host, recorder, -4f, keys);
        Assert.Equal(recorded, recorder.listPos.Count);
    }

    [Fact]
    public void AKeyHeldDownRecordsOnceNotEveryFrame()
    {
        var (host, recorder, _) = Recorder();
        using var __ = host;
        recorder.car!.Transform.Position = new Vector3(0f, 0f, -1f);
        host.Input.HoldKey(Key.Space);
        host.RunFrames(10);
        host.Input.ReleaseKey(Key.Space);
        host.Frame();
        Assert.Equal([-1f], recorder.listPos);
    }

    [Fact]
    public void StartingEmptiesTheList()
    {
        using var host = new HeadlessHost();
        var recorder = new SceneObject("Recorder").AddComponent<CreatMap>(c =>
        {
            c.car = new SceneObject("Car");
            // This callback runs before the first frame, so -99 is already in the list when the
            // component starts.
            c.listPos.Add(-99f);
        });
        host.Frame();
        Assert.Empty(recorder.listPos);
    }
}
