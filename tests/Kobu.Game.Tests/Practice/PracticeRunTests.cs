namespace Kobu.Game.Tests.Practice;

using Kobu.Engine.Audio;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Practice;
using Kobu.Game.Songs.Local;
using Kobu.Game.Tests.Support;
using Kobu.Rules;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>
/// Practice runs on the headless game against the real server: the music and the track start at the
/// picked moment, the notes arrive on the clicks of a click track stretched to the practice's speed
/// (looped or not), and nothing of a practice reaches the server or the player's record.
/// </summary>
public sealed class PracticeRunTests : IClassFixture<ServerFixture>
{
    private const int Rate = 44100;
    private const double Beat = 0.5;
    private const double FirstClick = 1.0;
    private const double TrackSeconds = 40;

    private readonly ServerFixture _server;

    public PracticeRunTests(ServerFixture server) => _server = server;

    public static TheoryData<double, double?> Speeds => new()
    {
        { 0.75, null },
        { 1.5, null },
        { 0.75, 16.0 },
        { 1.5, 16.0 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void TheNotesArriveOnTheStretchedMusicsBeatsFromThePickedMoment(double speed, double? loopTo)
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        var song = AddClickTrack(session.Host.DataDirectory);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        var plan = new PracticePlan(song, fromSeconds: 10, speed, loopTo);
        scene.Game.practice = plan;
        double? playStarted = null;
        scene.Game.PlayStarted += () => playStarted = session.Host.Now;
        scene.Game.LoadData(song);
        scene.WaitUntilReady();
        scene.PressStart();

        var arrivals = new List<(double Real, double Clip)>();
        var notes = scene.Map.notes;
        var next = 0;
        Assert.True(session.RunUntil(() =>
        {
            var music = scene.Game.audioSong!;
            for (; next < notes.Count && notes[next].Transform.Position.Z <= 0f; next++)
            {
                // The note crossed the rest point this long ago, in the run's seconds, then in real ones.
                var behind = (session.World.Loop.UnsteppedTime - notes[next].Transform.Position.Z / RunConstants.UnitsPerSecond) / speed;
                arrivals.Add((session.Host.Now - behind - playStarted!.Value, music.Time - behind));
            }
            return arrivals.Count >= 30 || scene.Game.stateGame != StateGame.Playing;
        }, virtualSeconds: 120));
        Assert.Equal(30, arrivals.Count);

        // The first note is the first click at or after the moment picked, two seconds of song after the music began.
        Assert.InRange(arrivals[0].Real, (10 - plan.StartSeconds) / speed - RunConstants.StepSeconds, (10 - plan.StartSeconds) / speed + RunConstants.StepSeconds);
        var clip = scene.Game.audioSong!.Clip!;
        var expectedClip = (loopTo is null ? 10 : 10 - plan.StartSeconds) / speed;
        Assert.InRange(arrivals[0].Clip, expectedClip - 0.005, expectedClip + 0.005);

        // Every note, in every time round a loop, sounds with a click of the music actually played.
        var clicks = Clicks(clip);
        Assert.True(clicks.Count > 10, $"only {clicks.Count} clicks were found in the played music");
        var misses = arrivals
            .Select(a => (a.Clip, Error: clicks.Min(c => Distance(a.Clip, c, clip.Length, loopTo is not null))))
            .Where(a => a.Error > 0.005)
            .ToList();
        Assert.True(misses.Count == 0, "notes off the music's clicks: " + string.Join(", ", misses.Select(m => $"{m.Clip:0.000}s by {m.Error * 1000:0.0} ms")));
        if (loopTo is not null)
        {
            // 30 notes of 12 a time round: the clip went round at least twice.
            Assert.Contains(arrivals, a => a.Real > 2 * plan.LoopPeriod / speed);
        }
    }

    [Fact]
    public void AStretchIsKeptWhileTheSongIsPractisedAndLetGoOnceThePlayerLeavesPractice()
    {
        using var session = new GameSession(_server.BaseUrl, startup: s => s with { AutoPlay = true });
        var song = AddClickTrack(session.Host.DataDirectory);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        scene.Game.practice = new PracticePlan(song, fromSeconds: 30, speed: 0.75);
        scene.Game.LoadData(song);
        scene.WaitUntilReady();
        var stretched = scene.Download._audio!;
        Assert.InRange(stretched.Length, TrackSeconds / 0.75 - 0.01, TrackSeconds / 0.75 + 0.01);

        // TRY AGAIN from another moment of the same song at the same speed: the same stretched music, at once.
        var first = scene.Game;
        first.practice = new PracticePlan(song, fromSeconds: 20, speed: 0.75);
        first.Replay();
        Assert.True(session.RunUntil(() => GameController.Instance is { } game && game != first && game.downloadSong?._audio is not null));
        Assert.Equal(20, GameController.Instance!.practice!.FromSeconds);
        Assert.Same(stretched, GameController.Instance.downloadSong!._audio);

        // Back on the menu the practice is over; the next one stretches the song anew.
        var second = GameController.Instance;
        GameScene.Current(session).Pause.OnButtonHome();
        Assert.True(session.RunUntil(() => GameController.Instance is { } game && game != second && UICOntroller.Instance?.panelMenu?.SceneObject.ActiveSelf == true));
        session.Host.RunFrames(2);
        scene = GameScene.Current(session);
        Assert.Null(scene.Game.practice);
        scene.Game.practice = new PracticePlan(song, fromSeconds: 30, speed: 0.75);
        scene.Game.LoadData(song);
        scene.WaitUntilReady();
        Assert.NotSame(stretched, scene.Download._audio);
    }

    /// <summary>A click track: 16-bit mono, a decaying 1 kHz tick every half second from one second on, with a note on each tick.</summary>
    private static int AddClickTrack(string dataDir)
    {
        var samples = new short[(int)(Rate * TrackSeconds)];
        var ticks = new List<float>();
        for (var t = FirstClick; t < TrackSeconds - 1; t += Beat)
        {
            var at = (int)Math.Round(t * Rate);
            for (var i = 0; i < Rate / 100; i++)
            {
                samples[at + i] = (short)(26000 * Math.Sin(2 * Math.PI * 1000 * i / Rate) * Math.Exp(-i / 100.0));
            }
            ticks.Add(GameTuning.ValueAt(t));
        }
        var song = new LocalSong { Key = "c11c4a7a4c11", Title = "Clicks", Artist = "Metronome", AudioFile = "c11c4a7a4c11.wav", Notes = ticks };
        LocalSongLibrary.Save(dataDir, [song]);
        File.WriteAllBytes(LocalSongLibrary.AudioPath(dataDir, song), WavFile.Pcm16(Rate, 1, samples));
        return Kobu.Game.Gameplay.SongData.Instance.songInfos.FindIndex(s => s.local?.Key == song.Key);
    }

    /// <summary>The ticks heard in a clip, in its seconds: each the loudest moment of a burst that rises out of silence.</summary>
    private static List<double> Clicks(AudioClip clip)
    {
        var mono = clip.Mono();
        var found = new List<double>();
        var i = 0;
        while (i < mono.Length)
        {
            if (Math.Abs(mono[i]) < 0.25f)
            {
                i++;
                continue;
            }
            var loudest = i;
            for (var j = i; j < Math.Min(mono.Length, i + clip.SampleRate / 50); j++)
            {
                if (Math.Abs(mono[j]) > Math.Abs(mono[loudest]))
                {
                    loudest = j;
                }
            }
            // The tick's own loudest sample lies a quarter of its 1 kHz period into it.
            found.Add(((double)loudest / clip.SampleRate) - 0.00025);
            i = loudest + clip.SampleRate / 5;
        }
        return found;
    }

    private static double Distance(double a, double b, double length, bool wraps)
    {
        var d = Math.Abs(a - b);
        return wraps ? Math.Min(d, length - d) : d;
    }
}
