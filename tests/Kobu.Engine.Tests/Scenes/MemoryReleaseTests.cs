namespace Kobu.Engine.Tests.Scenes;

using System.Runtime.CompilerServices;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

/// <summary>
/// A scene marked as holding large buffers asks for its memory to be given back once it is left:
/// after the next scene is built, when what the left scene held is garbage, and at no other load.
/// </summary>
public class MemoryReleaseTests
{
    private const int Menu = 0;
    private const int Run = 1;
    private const int Showroom = 2;

    private readonly List<string> _journal = new();
    private readonly List<WeakReference<float[]>> _buffers = new();

    [Theory]
    [InlineData(new[] { Menu, Run, Menu }, "loaded 0|loaded 1|loaded 0|release 1")]
    [InlineData(new[] { Menu, Run, Run, Showroom }, "loaded 0|loaded 1|loaded 1|release 1|loaded 2|release 1")]
    [InlineData(new[] { Menu, Showroom, Menu, Showroom }, "loaded 0|loaded 2|loaded 0|loaded 2")]
    [InlineData(new[] { Run }, "loaded 1")]
    public void OnlyLeavingAMarkedSceneAsksForTheReleaseAfterTheNextSceneIsBuilt(int[] loads, string expected)
    {
        using var host = NewHost();

        foreach (var scene in loads)
        {
            host.LoadScene(scene);
            host.Frame();
        }

        Assert.Equal(expected, string.Join('|', _journal));
    }

    [Fact]
    public void WhenTheReleaseIsDueTheLeftScenesBuffersAreGarbage()
    {
        using var host = NewHost();
        var stillHeld = new List<bool>();
        host.World.Scenes.MemoryReleaseDue += left =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            stillHeld.Add(_buffers[^1].TryGetTarget(out _));
        };

        host.LoadScene(Run);
        host.Frame();
        host.LoadScene(Menu);
        host.Frame();

        Assert.Equal([false], stillHeld);
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        scenes.Register(Menu, static () => new SceneObject("menu"));
        scenes.Register(Run, () => _buffers.Add(BuildRun()));
        scenes.Register(Showroom, static () => new SceneObject("showroom"));
        scenes.ReleaseMemoryOnLeaving(Run);
        scenes.Loaded += index => _journal.Add($"loaded {index}");
        scenes.MemoryReleaseDue += index => _journal.Add($"release {index}");
        return host;
    }

    // Apart, so no local of a test holds the scene's buffer.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<float[]> BuildRun()
    {
        var song = new SceneObject("song").AddComponent<SongHolder>();
        song.Samples = new float[1 << 20];
        return new WeakReference<float[]>(song.Samples);
    }

    private sealed class SongHolder : Behaviour
    {
        public float[]? Samples;
    }
}
