/*
 * Checks the mixer's samples, voice positions and voice limit without a sound card. The tests play
 * the device's part: they call Mix for each chunk and move a FakeClock by hand, because a voice's
 * position depends on both the frames mixed and the time since. MixChunk does the two together,
 * while tests of timing call Mix and move the clock separately. xUnit builds a new instance for
 * each test, so no voice or clock time carries over.
 */
namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Audio;
using Kobu.Engine.Desktop.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 44_100;
    /// <summary>
    /// In frames: 441 / 44,100 is exactly 10 ms, so n chunks make n / 100 seconds.
    /// </summary>
    private const int Chunk = 441;
    private readonly FakeClock _clock = new();
    private readonly AudioMixer _mixer;

    public AudioMixerTests() => _mixer = new AudioMixer(Rate, _clock.Now, FakeClock.TicksPerSecond);

    [Fact]
    public void AStereoClipAtTheOutputRateIsMixedSampleForSampleAtItsVolume()
    {
        // The 1000 frames outlast the 441-frame chunk, so no sample compared lies past the clip's
        // end.
        var clip = Ramp("ramp", 1000, channels: 2, Rate);
        _mixer.Start(clip, 0, 0.5f, loop: false);

        var output = MixChunk();

        for (var i = 0; i < Chunk * 2; i++)
        {
            Assert.Equal(clip.Data.Span[i] * 0.5f, output[i], 5);
        }
    }

    [Fact]
    public void PositionCountsTheFramesHandedToTheDeviceAndMovesSmoothlyThroughTheChunk()
    {
        var voice = _mixer.Start(Ramp("long", Rate * 10, 1, Rate), 0, 1f, loop: false);
        Assert.Equal(0, _mixer.GetPosition(voice));

        // The device asks for a chunk as it starts to play it: the voice is at the chunk's start.
        _mixer.Mix(new float[Chunk * AudioMixer.Channels]);
        Assert.Equal(0, _mixer.GetPosition(voice), 6);
        _clock.Advance(0.005);
        Assert.Equal(0.005, _mixer.GetPosition(voice), 6);
        // Past the chunk's end it plays on from the device's buffer a while, then waits for its next request.
        _clock.Advance(0.5);
        Assert.Equal(0.01 + DeviceClock.SlackSeconds, _mixer.GetPosition(voice), 6);

        // With the chunk mixed above these make 100, or 1.0 s. MixChunk leaves the clock at the
        // last chunk's end, so the position is 1.0 and not 0.99.
        for (var i = 0; i < 99; i++)
        {
            MixChunk();
        }
        Assert.Equal(1.0, _mixer.GetPosition(voice), 6);
    }

    [Fact]
    public void APositionReadThroughLateChunksFollowsTheClockAndSeekingBackStartsAfresh()
    {
        var voice = _mixer.Start(Ramp("long", Rate * 10, 2, Rate), 0, 1f, loop: false);
        var start = _clock.Ticks;
        var now = 0.0;
        var previous = 0.0;
        double? offset = null;
        for (var i = 0; i < 400; i++)
        {
            // A request is due every 10 ms; every eighth comes 15 ms late and the one after at once.
            var at = Math.Max(now, i * (double)Chunk / Rate) + (i % 8 == 0 ? 0.015 : 0);
            // Ticks are set from the absolute time, so rounding does not add up over 400 chunks.
            _clock.Ticks = start + (long)Math.Round(at * FakeClock.TicksPerSecond);
            now = at;
            _mixer.Mix(new float[Chunk * AudioMixer.Channels]);
            var position = _mixer.GetPosition(voice);
            Assert.True(position >= previous, $"chunk {i}: {position} after {previous}");
            previous = position;
            // The first chunks let the clock estimate settle. The offset is then taken once, at
            // chunk 41, and later positions must keep it within 2 ms.
            if (i > 40)
            {
                // Counting the chunks would stand still through each delay and be 15 ms off.
                offset ??= position - now;
                Assert.InRange(position - now - offset.Value, -0.002, 0.002);
            }
        }

        _mixer.Seek(voice, 1.0);
        Assert.Equal(1.0, _mixer.GetPosition(voice), 6);
        _clock.Advance((double)Chunk / Rate);
        MixChunk();
        // The clock has moved 20 ms since the seek, but only one chunk was mixed from the new
        // place, and its 10 ms are what count.
        Assert.Equal(1.01, _mixer.GetPosition(voice), 3);
    }

    [Fact]
    public void ReadsInOneFrameAgreeWithTheFrameStartHoweverLongTheFrameRuns()
    {
        var voice = _mixer.Start(Ramp("long", Rate * 10, 1, Rate), 0, 1f, loop: false);
        for (var i = 0; i < 20; i++)
        {
            MixChunk();
        }
        // ReadAt fixes the moment that position reads refer to, so moving the clock changes
        // nothing until it is called again.
        _mixer.ReadAt(_clock.Ticks);
        var atStart = _mixer.GetPosition(voice);
        _clock.Advance(0.006);
        Assert.Equal(atStart, _mixer.GetPosition(voice));

        _mixer.ReadAt(_clock.Ticks);
        // No chunk was mixed since 0.2 s, so these 6 ms come out of the slack allowed past the
        // last chunk.
        Assert.Equal(atStart + 0.006, _mixer.GetPosition(voice), 6);
    }

    [Fact]
    public void AClipOfAnotherRateIsResampledAndEndsAfterItsOwnLength()
    {
        // 22,050 frames at 22,050 Hz last one second, or 100 output chunks. After 99 the voice is
        // still active at 0.99 s; the two below carry it past its end, where its position reads 0.
        var voice = _mixer.Start(Ramp("half-rate", 22_050, 1, 22_050), 0, 1f, loop: false);

        for (var i = 0; i < 99; i++)
        {
            MixChunk();
        }
        Assert.True(_mixer.IsActive(voice));
        Assert.Equal(0.99, _mixer.GetPosition(voice), 3);
        MixChunk();
        MixChunk();
        Assert.False(_mixer.IsActive(voice));
        Assert.Equal(0, _mixer.GetPosition(voice));
    }

    [Fact]
    public void ALoopingVoiceWrapsWhilePauseHoldsItSilentAndSeekMovesItAtOnce()
    {
        var voice = _mixer.Start(Constant("tone", Rate / 2, 0.25f), 0, 1f, loop: true);
        for (var i = 0; i < 125; i++)
        {
            MixChunk();
        }
        // 125 chunks are 1.25 s; two rounds of the 0.5 s clip leave 0.25 s.
        Assert.Equal(0.25, _mixer.GetPosition(voice), 6);

        _mixer.Pause(voice);
        var silent = MixChunk();
        Assert.All(silent, s => Assert.Equal(0f, s));
        // MixChunk moved the clock 10 ms, yet the paused voice keeps its place.
        Assert.Equal(0.25, _mixer.GetPosition(voice), 6);

        _mixer.Resume(voice);
        _mixer.Seek(voice, 0.1);
        Assert.Equal(0.1, _mixer.GetPosition(voice), 6);
        var sound = MixChunk();
        Assert.Equal(0.25f, sound[0], 5);
        Assert.Equal(0.11, _mixer.GetPosition(voice), 6);
        Assert.True(_mixer.IsActive(voice));
    }

    [Fact]
    public void AVolumeChangeRampsInsteadOfClickingAndTheSumIsClipped()
    {
        var voice = _mixer.Start(Constant("dc", Rate, 0.8f), 0, 0f, loop: true);
        _mixer.SetVolume(voice, 1f);
        var output = MixChunk();
        // Samples are interleaved, so i - 2 is the same channel one frame earlier. A jump straight
        // to 0.8 would break the 0.01 limit, while an even rise over the chunk is about 0.0018 a
        // frame.
        for (var i = 2; i < output.Length; i += 2)
        {
            Assert.True(output[i] - output[i - 2] < 0.01f, $"jump at frame {i / 2}");
        }
        Assert.Equal(0.8f, output[^1], 4);

        // The two voices add up to 1.6, beyond full scale, so the range holds only if the sum is
        // clipped.
        _mixer.Start(Constant("dc2", Rate, 0.8f), 0, 1f, loop: true);
        Assert.All(MixChunk(), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void WhenEveryVoiceIsTakenTheOldestOneShotMakesWayAndLoopsStay()
    {
        var clip = Constant("c", Rate, 0.01f);
        var music = _mixer.Start(clip, 0, 1f, loop: true);
        var first = _mixer.Start(clip, 0, 1f, loop: false);
        // Starts at 2 because the loop and the first one-shot already hold two voices; the table
        // is then exactly full. Nothing is mixed here, so no voice can end by itself and only the
        // next Start can remove one.
        for (var i = 2; i < AudioMixer.MaxVoices; i++)
        {
            _mixer.Start(clip, 0, 1f, loop: false);
        }
        var newest = _mixer.Start(clip, 0, 1f, loop: false);

        Assert.True(_mixer.IsActive(music));
        Assert.False(_mixer.IsActive(first));
        Assert.True(_mixer.IsActive(newest));
        Assert.Equal(AudioMixer.MaxVoices, _mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Mixes one chunk and then lets its 10 ms pass. Positions read afterwards are therefore at the
    /// chunk's end.
    /// </summary>
    private float[] MixChunk()
    {
        var buffer = new float[Chunk * AudioMixer.Channels];
        _mixer.Mix(buffer);
        _clock.Advance((double)Chunk / Rate);
        return buffer;
    }

    private static AudioClip Ramp(string name, int frames, int channels, int rate)
    {
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            // Runs from -0.5 to 0.495, so full volume stays clear of clipping. It counts samples,
            // not frames, so the two channels of a stereo clip differ and a swap would show.
            data[i] = ((i % 200) - 100) / 200f;
        }
        return AudioClip.Create(name, data, channels, rate);
    }

    private static AudioClip Constant(string name, int frames, float value)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, Rate);
    }
}
