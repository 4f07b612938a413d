/*
 * Tests how RotateKobu turns a model when the pointer is dragged. Setup attaches the component to
 * one object and points its objRotate at another, Drag moves the pointer horizontally, and
 * AssertHeading reads the result from the model's forward vector. A drag across the full width of
 * 540 is one whole turn, and a drag to the right turns the heading negative.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Ui;
using Xunit;

public class RotateKobuTests
{
    private const int Width = 540;

    private static HeadlessHost Setup(out RotateKobu rotate, out SceneObject model)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = Width });
        var pet = new SceneObject("Pet");
        rotate = new SceneObject("Turner").AddComponent<RotateKobu>(r => r.objRotate = pet);
        model = pet;
        // One frame passes before a test sends pointer input to the new component.
        host.Frame();
        return host;
    }

    private static void Drag(HeadlessHost host, float fromX, float toX) =>
        host.DragPointer(new Vector2(fromX, 500f), new Vector2(toX, 500f));

    /// <summary>Checks where the model's front points, seen from above: 0 ahead (+z), 90 to +x, -90 to -x.</summary>
    private static void AssertHeading(float expected, SceneObject model)
    {
        var forward = model.Transform.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180, so headings on either side of the seam compare as
        // close. For -179.9 against 180 the difference is -359.9, which becomes 180.1 and then
        // 0.1.
        var off = ((heading - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(Math.Abs(off) < 0.5f, $"the model heads {heading}, not {expected}");
        Assert.Equal(1f, model.Transform.Up.Y, 3);
    }

    [Theory]
    [InlineData(0.5f, 180f)]
    [InlineData(-0.5f, 180f)]
    [InlineData(0.25f, -90f)]
    [InlineData(-0.25f, 90f)]
    [InlineData(1f, 0f)]
    public void ADragTurnsTheModelByItsShareOfTheScreenWidth(float share, float heading)
    {
        using var host = Setup(out _, out var model);
        Drag(host, 200f, 200f + share * Width);
        AssertHeading(heading, model);
    }

    [Fact]
    public void DraggingBackRestoresThePressOrientationAndANewPressStartsFromTheTurnedOne()
    {
        using var host = Setup(out _, out var model);
        var input = host.Input;

        input.PointerDown(new Vector2(100f, 500f));
        host.Frame();
        input.MovePointer(new Vector2(100f + Width / 4f, 500f));
        host.Frame();
        AssertHeading(-90f, model);
        input.MovePointer(new Vector2(100f, 500f));
        host.Frame();
        AssertHeading(0f, model);
        input.PointerUp();
        host.Frame();

        Drag(host, 300f, 300f - Width / 4f);
        AssertHeading(90f, model);
        Drag(host, 50f, 50f - Width / 4f);
        AssertHeading(180f, model);
    }

    [Fact]
    public void DisablingTheComponentTurnsTheModelTo01800()
    {
        using var host = Setup(out var rotate, out var model);
        // A drag of 90 out of 540 is a 60 degree turn, so the model is clearly away from its
        // resting angle before the component is disabled.
        Drag(host, 100f, 190f);
        rotate.Enabled = false;
        Assert.Equal(new Vector3(0f, 180f, 0f), model.Transform.EulerAngles, new Near(0.01f));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within a tolerance can count as equal while differing in every bit, so one
        /// constant hash keeps equal values from having different hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
