namespace Kobu.Engine.Audio;

/// <summary>
/// Where audio sources sound: the platform's device, or <see cref="SilentAudioOutput"/> where there
/// is none. Each playing clip is a voice known by a number the output hands out (never 0, never
/// reused). All calls come from the main thread; a call on a voice that has ended or was never
/// started does nothing, and queries on it answer "not active" and position 0.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound reaches a real device.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice of a clip at a position in seconds; one-shots are voices that do not loop.</summary>
    int StartVoice(AudioClip clip, double position, float volume, bool loop);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Stops a voice for good; its number is not used again.</summary>
    void StopVoice(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Moves a voice to a position in seconds within its clip.</summary>
    void Seek(int voice, double position);

    /// <summary>True from the start until the voice is stopped or a non-looping clip has played to its end; paused voices stay active.</summary>
    bool IsVoiceActive(int voice);

    /// <summary>The voice's playback position in seconds within its clip, counted from the samples the device has consumed.</summary>
    double GetPosition(int voice);

    /// <summary>Stops every voice (a scene torn down, the output replaced, the process ending).</summary>
    void StopAll();

    /// <summary>Called once a frame, first in the frame, with the real seconds since the previous frame.</summary>
    void Update(double realDeltaSeconds);
}
