namespace Kobu.Desktop.Tests.Audio;

using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Audio;
using Kobu.Engine.Desktop.Audio;
using Kobu.Testing;

/// <summary>
/// The real device through Raylib: closing it while it plays must not wait on the audio thread.
/// On a null device the pacer holds that thread back inside Raylib's mixing lock, which once kept
/// the close (and so the game's exit) waiting for many seconds or for ever.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DeviceCloseTests
{
    [Fact]
    public async Task ClosingAPlayingDeviceReturnsPromptlyEveryTime()
    {
        const int rate = RaylibAudioOutput.SampleRate;
        // One second of a stereo tone, interleaved.
        var tone = new float[rate * 2];
        for (var i = 0; i < rate; i++)
        {
            tone[2 * i] = tone[2 * i + 1] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }
        var clip = AudioClip.Create("tone", tone, channels: 2, sampleRate: rate);
        using var scratch = new TempFolder("kobu-device-close");
        // The null device is what once held the close; it is also what every machine can open.
        NullAudioDevice.UseInThisProcess(scratch.Path);
        for (var round = 0; round < 8; round++)
        {
            var output = RaylibAudioOutput.TryOpen(out var problem);
            if (output is null)
            {
                Assert.Skip($"No audio device here, not even the null one ({problem}): the device close test skipped");
            }
            output.StartVoice(clip, 0, 1f, loop: true);
            // Past the pacer's first quarter second, so a null device is being held to the clock.
            await Task.Delay(400, TestContext.Current.CancellationToken);

            var closing = Task.Run(output.Dispose, TestContext.Current.CancellationToken);
            var first = await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(15), TestContext.Current.CancellationToken));

            Assert.True(first == closing, $"round {round}: closing the device did not return within 15 s");
            Assert.False(output.HasDevice);
        }
    }
}
