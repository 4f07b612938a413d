namespace Kobu.Game.Gameplay.Practice;

using Kobu.Engine.Audio;
using Kobu.Engine.Loop;
using Kobu.Game.Songs;

/// <summary>
/// The music of a practice run: the song stretched to the practice speed on a worker thread, kept per
/// song and speed while the player goes on practising that song (a new try, another moment, a loop),
/// and cut to the looped stretch where the practice loops.
/// </summary>
public static class PracticeMusic
{
    private const int KeptSpeeds = 2;

    private static readonly Dictionary<(string Song, double Speed), (Task<AudioClip> Clip, CancellationTokenSource Cancel)> Stretched = new();
    private static readonly List<(string Song, double Speed)> Order = new();
    private static double _progress;

    /// <summary>How far the stretch being waited for has got, 0 to 1.</summary>
    public static double Progress => Volatile.Read(ref _progress);

    /// <summary>Whether a stretch is under way.</summary>
    public static bool Busy
    {
        get
        {
            foreach (var (task, _) in Stretched.Values)
            {
                if (!task.IsCompleted)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The clip a practice run plays: the song at the plan's speed, or just its looped stretch.</summary>
    public static async Task<AudioClip> For(PracticePlan plan, AudioClip song)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(song);
        var stretched = await StretchedSong(song, plan.Speed);
        if (!plan.Loops)
        {
            return stretched;
        }
        var first = (int)Math.Round(plan.StartSeconds / plan.Speed * stretched.SampleRate);
        var frames = (int)Math.Round(plan.LoopPeriod / plan.Speed * stretched.SampleRate);
        first = Math.Clamp(first, 0, Math.Max(0, stretched.Samples - 1));
        frames = Math.Clamp(frames, 1, stretched.Samples - first);
        return AudioClip.Create(song.Name, stretched.Data.Span.Slice(first * stretched.Channels, frames * stretched.Channels), stretched.Channels, stretched.SampleRate);
    }

    /// <summary>Where in the run's clip the music starts: a loop's clip begins where it starts, a whole song at the lead-in.</summary>
    public static double SeekSeconds(PracticePlan plan) => plan.Loops ? 0 : plan.StartSeconds / plan.Speed;

    /// <summary>Lets every stretched song go (the player left practice): each is tens of megabytes, and one still being stretched stops.</summary>
    public static void Forget()
    {
        foreach (var (_, cancel) in Stretched.Values)
        {
            cancel.Cancel();
        }
        Stretched.Clear();
        Order.Clear();
    }

    private static Task<AudioClip> StretchedSong(AudioClip song, double speed)
    {
        var key = (KeyOf(song), speed);
        if (Stretched.TryGetValue(key, out var known) && !known.Clip.IsFaulted && !known.Clip.IsCanceled)
        {
            return known.Clip;
        }
        Drop(key);
        // One song at a time, and two of its speeds at most (each is up to twice the song's size):
        // practising another song, or a third speed, lets the oldest copies go.
        foreach (var held in Stretched.Keys.Where(k => k.Song != key.Item1).ToList())
        {
            Drop(held);
        }
        while (Order.Count >= KeptSpeeds)
        {
            Drop(Order[0]);
        }
        Volatile.Write(ref _progress, 0);
        var cancel = new CancellationTokenSource();
        var task = BackgroundWork.Track(Task.Run(() => TimeStretch.Apply(song, speed, done => Volatile.Write(ref _progress, done), cancel.Token), cancel.Token));
        Stretched[key] = (task, cancel);
        Order.Add(key);
        return task;
    }

    private static void Drop((string Song, double Speed) key)
    {
        if (Stretched.Remove(key, out var held))
        {
            held.Cancel.Cancel();
        }
        Order.Remove(key);
    }

    // Each scene decodes its song afresh: the same song is known again by its name and length.
    private static string KeyOf(AudioClip clip) => $"{clip.Name}|{clip.Samples}|{clip.Channels}|{clip.SampleRate}";
}
