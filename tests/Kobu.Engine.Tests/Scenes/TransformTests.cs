/*
 * Checks the rotation helpers in MathUtil and the transform tree built on them. Angles are in
 * degrees, forward is +Z and up is +Y, and the rows and positions are chosen so the results can be
 * worked out by hand. The later tests cover world positions under a moving parent, LookAt and the
 * order of siblings.
 */
namespace Kobu.Engine.Tests.Scenes;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnTheForwardAxisAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        // A yaw of 90 turns forward to +X, and a pitch of -90 turns it straight up.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(x, y, z));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 180, 0)]
    [InlineData(300, 45, 90)]
    public void EulerAnglesReadBackAsSet(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var again = MathUtil.FromEuler(back);
        var original = MathUtil.FromEuler(x, y, z);
        // A quaternion and its negative stand for the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.99999f, $"{back} does not stand for ({x}, {y}, {z})");
        // Several angle triples can give one rotation, (0, 180, 0) and (180, 0, 180) for example,
        // so the angles themselves are checked as well. Values such as 300 and 350 must come back
        // as they are, not as negative angles.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void WorldValuesFollowTheParentAndSurviveReparenting()
    {
        using var host = new HeadlessHost();
        var carrier = new SceneObject("carrier");
        var note = new SceneObject("note", carrier.Transform);
        // The carrier is still at the origin, so this world position also becomes the local one,
        // and moving the carrier by -10 then gives z = 30.
        note.Transform.Position = new Vector3(1, 0, 40);
        carrier.Transform.Position = new Vector3(0, 0, -10);
        Assert.Equal(new Vector3(1, 0, 30), note.Transform.Position);

        // The yaw takes local z = 40 to world x = 40 and local x = 1 to world z = -1; adding the
        // carrier's -10 gives -11.
        carrier.Transform.EulerAngles = new Vector3(0, 90, 0);
        var turned = note.Transform.Position;
        Assert.Equal(40, turned.X, 3);
        Assert.Equal(-11, turned.Z, 3);

        // Leaving the parent keeps the world position, so the local values have to be worked out
        // anew.
        note.Transform.SetParent(null);
        Assert.Equal(turned.X, note.Transform.Position.X, 3);
        Assert.Equal(turned.Z, note.Transform.Position.Z, 3);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithWorldUp()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner");
        // From the origin, a target on +X needs a plain yaw of 90 with no roll, so up stays +Y.
        runner.Transform.LookAt(new Vector3(3, 0, 0));
        Assert.Equal(1, runner.Transform.Forward.X, 4);
        Assert.Equal(1, runner.Transform.Up.Y, 4);
        Assert.Equal(new Vector3(0, 90, 0).Y, runner.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void MoveToLastPutsAnObjectOnTopOfItsSiblings()
    {
        using var host = new HeadlessHost();
        var layer = new SceneObject("layer");
        var a = new SceneObject("a", layer.Transform);
        var b = new SceneObject("b", layer.Transform);
        // Children are kept in order from first to last, so a moves from index 0 to index 1 and b
        // takes its place.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, layer.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }
}
