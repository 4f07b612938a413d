/*
 * Drives audio sources through a headless host whose frames each last 0.02 s, so elapsed audio
 * time is a matter of counting frames. Each test creates its host first, then a source holding a
 * silent clip, then alternates source calls with RunFrames and checks the source's state or the
 * voices counted by the world's silent output. No sound hardware is involved: the silent output
 * keeps the time that the assertions read.
 */
namespace Kobu.Engine.Tests.Audio;

using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class AudioSourceTests
{
    private const int Rate = 8000;

    /// <summary>
    /// Fixes the frame length, so that 25 frames are 0.5 s and the expected times below can be
    /// worked out by hand.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions { FrameTime = 0.02 });

    /// <summary>
    /// Builds interleaved samples, so the array length is frames times channels: 0.5 s in stereo is
    /// 4000 frames and 8000 floats.
    /// </summary>
    private static AudioClip Silence(double seconds, int channels = 2) =>
        AudioClip.Create($"{seconds} s", new float[(int)(seconds * Rate) * channels], channels, Rate);

    /// <summary>
    /// Takes no host, although the source ends up playing through the host's world, so call it only
    /// after Host().
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new SceneObject("player").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The cast holds only while the silent output is installed; with another kind of output it
    /// throws.
    /// </summary>
    private static SilentAudioOutput Output(HeadlessHost host) => (SilentAudioOutput)AudioSystem.Of(host.World).Output;

    [Fact]
    public void EveryWorldKeepsAudioTimeWithTheSilentOutputUntilAHostInstallsAnother()
    {
        using var host = Host();
        var system = host.World.GetSystem<AudioSystem>();

        Assert.NotNull(system);
        Assert.IsType<SilentAudioOutput>(system.Output);
        Assert.False(system.Output.HasDevice);

        var source = NewSource(Silence(2));
        source.Play();
        host.RunFrames(5);
        var replacement = new SilentAudioOutput();
        var previous = AudioSystem.Install(host.World, replacement);

        // The system was looked up before the swap and still reports the new output, so callers
        // may keep their reference to it.
        Assert.Same(system.Output, replacement);
        // Installing an output ends the voices of the one it replaces. The source does not move
        // over by itself and needs a new Play, which then starts its voice on the replacement.
        Assert.Equal(0, ((SilentAudioOutput)previous).ActiveVoiceCount);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal(1, replacement.ActiveVoiceCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheClipsTimeFollowsRealFramesThroughPlayPauseResumeAndStop()
    {
        using var host = Host();
        var source = NewSource(Silence(2));
        host.Frame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);

        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFrames(25);
        // 25 frames of 0.02 s give 0.5 s. Comparing to six decimals absorbs the rounding of
        // repeated additions.
        Assert.Equal(0.5, source.Time, 6);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.RunFrames(10);
        Assert.Equal(0.5, source.Time, 6);

        // The game-speed factor does not hold audio: only pausing the player does.
        host.World.Time.TimeScale = 0f;
        source.UnPause();
        host.RunFrames(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.0, source.Time, 6);

        // Setting the time while playing seeks: five more frames add 0.1 s to 1.5 s.
        source.Time = 1.5;
        host.RunFrames(5);
        Assert.Equal(1.6, source.Time, 6);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0, source.Time);
        // Resume continues only a paused source. Stop has cleared the pause and the position, so
        // there is nothing to continue, and the next Play counts from 0 again.
        source.Resume();
        Assert.False(source.IsPlaying);

        source.Play();
        host.RunFrames(5);
        Assert.Equal(0.1, source.Time, 6);
    }

    /// <summary>
    /// 24 frames reach 0.48 s, just short of the 0.5 s clip, and six more reach 0.60 s. A looping
    /// source wraps to 0.60 - 0.50 = 0.1 s and keeps its voice, while a plain one ends, gives up
    /// its voice and reports time 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.0)]
    [InlineData(true, true, 0.1)]
    public void AClipEndsAtItsLengthUnlessItLoops(bool loop, bool playingAfter, double timeAfter)
    {
        using var host = Host();
        var source = NewSource(Silence(0.5));
        source.Loop = loop;
        source.Play();

        host.RunFrames(24);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.48, source.Time, 6);

        host.RunFrames(6);
        Assert.Equal(playingAfter, source.IsPlaying);
        Assert.Equal(timeAfter, source.Time, 6);
        Assert.Equal(loop ? 1 : 0, Output(host).ActiveVoiceCount);
    }

    [Fact]
    public void AOneShotPlaysOverTheClipWithoutDisturbingItsTime()
    {
        using var host = Host();
        var song = NewSource(Silence(3));
        song.Volume = 0.5f;
        var hit = Silence(0.1, channels: 1);
        song.Play();
        host.RunFrames(10);

        song.PlayOneShot(hit, 0.8f);
        Assert.Equal(2, Output(host).ActiveVoiceCount);
        Assert.Equal(0.2, song.Time, 6);
        // These ten frames last 0.2 s, longer than the 0.1 s hit, so its voice ends by itself and
        // only the song's voice remains.
        host.RunFrames(10);

        Assert.Equal(1, Output(host).ActiveVoiceCount);
        Assert.True(song.IsPlaying);
        Assert.Equal(0.4, song.Time, 6);

        // Pausing the player holds its one-shots too; stopping ends them.
        song.PlayOneShot(hit);
        song.Pause();
        // 0.4 s is four times the length of the hit, so the count can stay at two only if the
        // pause holds the one-shot as well.
        host.RunFrames(20);
        Assert.Equal(2, Output(host).ActiveVoiceCount);
        song.Stop();
        Assert.Equal(0, Output(host).ActiveVoiceCount);
    }

    [Fact]
    public void VolumeAndLoopReachTheVoiceThatPlays()
    {
        using var host = Host();
        var source = NewSource(Silence(1));
        source.Play();
        var output = Output(host);

        source.Volume = 0.25f;
        // Voice 1 is the one started by Play above. The new volume has to reach it while it plays,
        // not just the next voice.
        Assert.Equal(0.25f, output.GetVolume(1));
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);

        // Loop is switched on after Play and must still apply to the running voice: 60 frames are
        // 1.2 s, which wraps the 1 s clip to 0.2 s.
        source.Loop = true;
        host.RunFrames(60);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2, source.Time, 6);
    }

    [Fact]
    public void ChangingTheClipOrSwitchingThePlayerOffStopsItsSound()
    {
        using var host = Host();
        var source = NewSource(Silence(1));
        source.Play();
        // Even a usable new clip stops the source; it does not start playing until the next Play.
        source.Clip = Silence(2);
        Assert.False(source.IsPlaying);

        // Without a clip, play is silent: a song whose download has not finished.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = Silence(2);
        source.Play();
        source.PlayOneShot(Silence(1));
        // Disabling ends both the clip's voice and the one-shot's, and a later Play is refused
        // with a logged warning instead of an exception.
        source.Enabled = false;
        Assert.Equal(0, Output(host).ActiveVoiceCount);

        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains(LogLevel.Warning, "AudioSource.Play on 'player' does nothing"));

        source.Enabled = true;
        source.Play();
        host.World.Destroy(source.SceneObject);
        // The voices are counted after a frame has run, so the test does not require Destroy
        // itself to end the sound at once.
        host.Frame();
        Assert.Equal(0, Output(host).ActiveVoiceCount);
    }
}
