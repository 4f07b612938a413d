/*
 * Keeps the playing voices as structs in one list and finds them by a linear search for the id
 * that StartVoice hands out. The control calls change a voice in place through a span over the
 * list's storage, and do nothing when the id is no longer listed. Time moves only in Update, which
 * also drops the voices that have ended. Nothing here locks, so calls must come one at a time.
 */
namespace Kobu.Engine.Audio;

using System.Runtime.InteropServices;

/// <summary>
/// An output without a device that still keeps time: every playing voice moves on by the real
/// frame time (the virtual clock on the headless host), paused voices stand still, a looping voice
/// wraps and a non-looping one ends at the clip's length.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<Voice> _voices = new(16);
    /// <summary>
    /// StopAll does not reset this, so an id kept from before does not match a newer voice.
    /// </summary>
    private int _nextId = 1;

    public bool HasDevice => false;

    /// <summary>Voices active now, paused ones included.</summary>
    public int ActiveVoiceCount => _voices.Count;

    public int StartVoice(AudioClip clip, double position, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = _nextId++;
        // An empty clip still gets an id but no voice, so IsVoiceActive is false for it from the
        // start.
        if (clip.Samples > 0)
        {
            _voices.Add(new Voice { Id = id, Length = clip.Length, Position = Math.Clamp(position, 0, clip.Length), Volume = volume, Loop = loop });
        }
        return id;
    }

    public void PauseVoice(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Span[i].Paused = true;
        }
    }

    public void ResumeVoice(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Span[i].Paused = false;
        }
    }

    public void StopVoice(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices.RemoveAt(i);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Span[i].Volume = volume;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Span[i].Loop = loop;
        }
    }

    public void Seek(int voice, double position)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            ref var v = ref Span[i];
            // Seeking to the end keeps the voice listed; the next Update that moves it wraps or
            // removes it.
            v.Position = Math.Clamp(position, 0, v.Length);
        }
    }

    public bool IsVoiceActive(int voice) => IndexOf(voice) >= 0;

    public double GetPosition(int voice)
    {
        var i = IndexOf(voice);
        return i < 0 ? 0 : _voices[i].Position;
    }

    /// <summary>The volume a voice plays at; 0 for one that is not active.</summary>
    public float GetVolume(int voice)
    {
        var i = IndexOf(voice);
        return i < 0 ? 0f : _voices[i].Volume;
    }

    public void StopAll() => _voices.Clear();

    public void Update(double realDeltaSeconds)
    {
        if (realDeltaSeconds <= 0)
        {
            return;
        }
        // Runs backwards so that RemoveAt shifts only voices already handled.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            ref var v = ref Span[i];
            if (v.Paused)
            {
                continue;
            }
            v.Position += realDeltaSeconds;
            if (v.Position < v.Length)
            {
                continue;
            }
            if (v.Loop)
            {
                // The remainder keeps the overshoot: with length 2.0, position 1.9 and a step of
                // 0.3, 2.2 wraps to 0.2.
                v.Position %= v.Length;
            }
            else
            {
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Writes through this reach the stored structs, while the list's indexer returns copies. Take
    /// it afresh after each add or remove, which can leave an older span stale.
    /// </summary>
    private Span<Voice> Span => CollectionsMarshal.AsSpan(_voices);

    private int IndexOf(int voice)
    {
        var span = Span;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].Id == voice)
            {
                return i;
            }
        }
        return -1;
    }

    private struct Voice
    {
        public int Id;
        public double Length;
        public double Position;
        public float Volume;
        public bool Loop;
        public bool Paused;
    }
}
