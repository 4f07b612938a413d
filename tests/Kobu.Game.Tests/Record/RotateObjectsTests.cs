/*
 * Checks the default values of the rotating decor component and the turn it makes over time. The
 * timed test runs the host in frames of 0.05 s to chosen moments and compares the decor's rotation
 * with one built from Euler angles, at normal time scale and at zero.
 */
namespace Kobu.Game.Tests.Record;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Xunit;

public class RotateObjectsTests
{
    /// <summary>
    /// Goes through a Transform so that the expected angles are combined in the same axis order as
    /// the decor's own.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z)
    {
        var probe = new SceneObject("Probe");
        probe.Transform.LocalEulerAngles = new Vector3(x, y, z);
        return probe.Transform.LocalRotation;
    }

    private static void AssertTurnedTo(Quaternion expected, Transform transform)
    {
        // q and -q are the same turn.
        var dot = Math.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(transform.LocalRotation)));
        // A dot product of 0.9999 allows about 1.6 degrees between the two rotations.
        Assert.True(dot > 0.9999f, $"the decor is turned {transform.LocalEulerAngles}, not as expected (dot {dot})");
    }

    [Fact]
    public void ANewComponentStartsWithTheDescribedValues()
    {
        using var host = new HeadlessHost();
        var decor = new SceneObject("Gem").AddComponent<RotateObjects>();
        Assert.Equal((90f, -180f, 0f, 3f), (decor.X, decor.Z, decor.Y, decor.time));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheDecorTurnsBy90By0ByMinus180EveryThreeSecondsLinearlyAndForEverOnRealTime(float timeScale)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var decor = new SceneObject("Gem").AddComponent<RotateObjects>();
        host.World.Time.TimeScale = timeScale;
        host.Frame();
        var start = host.Now;

        // The small margin keeps rounding in the summed frame times from costing an extra frame.
        void RunTo(double seconds) => host.RunUntil(() => host.Now - start >= seconds - 1e-9, maxVirtualSeconds: 60);

        RunTo(1.5);
        AssertTurnedTo(Euler(45f, 0f, -90f), decor.Transform);
        RunTo(3);
        AssertTurnedTo(Euler(90f, 0f, -180f), decor.Transform);
        RunTo(4.5);
        AssertTurnedTo(Euler(135f, 0f, -270f), decor.Transform);
        RunTo(30);
        // Ten turns of three seconds: 10 × 90 = 900 and 10 × -180 = -1800.
        AssertTurnedTo(Euler(900f, 0f, -1800f), decor.Transform);
        // Repeating must not pile up tweens.
        Assert.Equal(1, host.World.GetSystem<Kobu.Engine.Tweening.TweenRunner>()!.Count);
    }
}
