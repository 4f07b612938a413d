namespace Kobu.Engine.Audio;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// An audio player on a scene object: one clip with play, pause, resume and stop, and one-shots
/// mixed over it. It sounds through its world's <see cref="AudioSystem"/>; a clip that plays to its
/// end without looping stops the player. Disabling or destroying the player stops its sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private IAudioOutput? _output;
    private int _voice;
    private bool _paused;
    private int[] _oneShots = new int[MaxOneShots];
    private int _oneShotCount;

    /// <summary>The clip that <see cref="Play"/> starts; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(value, _clip))
            {
                StopMain();
                _clip = value;
            }
        }
    }

    /// <summary>Loudness from 0 to 1, applied at once to the clip that plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (LiveOutput() is { } o && _voice != 0)
            {
                o.SetVolume(_voice, _volume);
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (LiveOutput() is { } o && _voice != 0)
            {
                o.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>True while the clip sounds: not before play, while paused, after stop or after the clip ended.</summary>
    public bool IsPlaying => !_paused && MainActive();

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused => _paused && MainActive();

    /// <summary>
    /// The clip's playback position in seconds, as the output counts it (on a device, from the
    /// samples consumed); 0 when nothing plays or is paused. Setting it moves a playing or paused clip.
    /// </summary>
    public double Time
    {
        get => MainActive() ? _output!.GetPosition(_voice) : 0;
        set
        {
            if (MainActive())
            {
                _output!.Seek(_voice, Math.Max(0, value));
                // A clock that jumps moves its origin with it, so the physics steps do not chase the jump.
                var system = AudioSystem.Of(SceneObject.World!);
                if (ReferenceEquals(system.ClockSource, this))
                {
                    system.FollowClock(this, system.ClockRate);
                }
            }
        }
    }

    /// <summary>Plays the clip from its start (again, if it was playing); without a clip nothing sounds.</summary>
    public void Play()
    {
        StopMain();
        if (_clip is null || !CanSound(nameof(Play), out var output))
        {
            return;
        }
        _voice = output.StartVoice(_clip, 0, _volume, _loop);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_paused || !MainActive())
        {
            return;
        }
        _paused = true;
        _output!.PauseVoice(_voice);
        for (var i = 0; i < _oneShotCount; i++)
        {
            _output.PauseVoice(_oneShots[i]);
        }
    }

    /// <summary>Continues a paused clip from where it was held.</summary>
    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        if (LiveOutput() is not { } o)
        {
            return;
        }
        o.ResumeVoice(_voice);
        for (var i = 0; i < _oneShotCount; i++)
        {
            o.ResumeVoice(_oneShots[i]);
        }
    }

    public void Resume() => UnPause();

    /// <summary>Stops the clip and the one-shots; the next play starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        if (LiveOutput() is { } o)
        {
            for (var i = 0; i < _oneShotCount; i++)
            {
                o.StopVoice(_oneShots[i]);
            }
        }
        _oneShotCount = 0;
    }

    /// <summary>Plays a clip once over whatever plays, leaving the main clip and its time alone.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"{nameof(PlayOneShot)} on '{OwnerName}' was given no clip.");
            return;
        }
        if (!CanSound(nameof(PlayOneShot), out var output))
        {
            return;
        }
        PruneOneShots(output);
        if (_oneShotCount == MaxOneShots)
        {
            // The oldest one-shot makes way, as a phone's mixer would drop it.
            output.StopVoice(_oneShots[0]);
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            _oneShotCount--;
        }
        _oneShots[_oneShotCount++] = output.StartVoice(clip, 0, _volume * Math.Clamp(volumeScale, 0f, 1f), loop: false);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        // A destroyed player keeps no sound alive: a song's samples are tens of megabytes.
        _clip = null;
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _output = null;
        _voice = 0;
        _paused = false;
        _oneShotCount = 0;
    }

    private string OwnerName => IsDestroyed ? "(destroyed)" : Name;

    private bool CanSound(string operation, out IAudioOutput output)
    {
        output = null!;
        if (!IsActiveAndEnabled || SceneObject.World is not { } world)
        {
            Debug.LogWarning($"{nameof(AudioSource)}.{operation} on '{OwnerName}' does nothing: the player is disabled or its object inactive.");
            return false;
        }
        output = AudioSystem.Of(world).Output;
        if (!ReferenceEquals(output, _output))
        {
            // A new output was installed: the old one stopped every voice this player knew.
            _output = output;
            _voice = 0;
            _paused = false;
            _oneShotCount = 0;
        }
        return true;
    }

    /// <summary>The output that holds this player's voices, if it is still the world's output.</summary>
    private IAudioOutput? LiveOutput()
    {
        if (_output is null || IsDestroyed || SceneObject.World is not { } world)
        {
            return null;
        }
        return ReferenceEquals(AudioSystem.Of(world).Output, _output) ? _output : null;
    }

    private bool MainActive()
    {
        if (_voice == 0)
        {
            return false;
        }
        if (LiveOutput() is { } o && o.IsVoiceActive(_voice))
        {
            return true;
        }
        _voice = 0;
        _paused = false;
        return false;
    }

    private void StopMain()
    {
        if (_voice != 0)
        {
            LiveOutput()?.StopVoice(_voice);
        }
        _voice = 0;
        _paused = false;
    }

    private void PruneOneShots(IAudioOutput output)
    {
        var kept = 0;
        for (var i = 0; i < _oneShotCount; i++)
        {
            if (output.IsVoiceActive(_oneShots[i]))
            {
                _oneShots[kept++] = _oneShots[i];
            }
        }
        _oneShotCount = kept;
    }
}
