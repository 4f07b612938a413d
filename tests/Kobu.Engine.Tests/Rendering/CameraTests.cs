/*
 * Checks the camera's mapping from world to screen in two ways. The first test compares it with
 * pixel positions worked out by hand for a camera left at its starting pose. The second multiplies
 * out the view and projection matrices and expects the same pixels from a moved and tilted camera.
 */
namespace Kobu.Engine.Tests.Rendering;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Xunit;

public class CameraTests
{
    /// <summary>
    /// Each row holds a world point, then the expected pixel x, pixel y and depth. The test scales
    /// X by 540 / 960 = 0.5625, so X = 10 at depth 10 becomes 5.625, the right edge at 540. Y = -5
    /// at depth 20 is a quarter of the 20 units seen downward, so it lands at 480 + 0.25 * 480 =
    /// 600.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Points() => new()
    {
        { new Vector3(0, 0, 10), 270f, 480f, 10f },
        { new Vector3(10, 0, 10), 540f, 480f, 10f },
        { new Vector3(-5, 0, 10), 135f, 480f, 10f },
        { new Vector3(0, 10, 10), 270f, 0f, 10f },
        { new Vector3(0, -5, 20), 270f, 600f, 20f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldPointsLandOnScreenWithRightOnTheRightAndUpAtTheTop(Vector3 world, float x, float y, float depth)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        var screen = new Vector2(540, 960);

        // A 90-degree view of a 540 x 960 screen sees 10 units up and 5.625 across at a depth of 10.
        var wide = new Vector3(world.X * 0.5625f, world.Y, world.Z);
        var p = camera.WorldToScreenPoint(wide, screen);

        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void TheViewAndProjectionMatricesAgreeWithTheScreenMapping()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 6, -8);
        camera.Transform.LookAt(new Vector3(0, 0, 4));
        var screen = new Vector2(540, 960);
        var point = new Vector3(1.5f, 0.3f, 9f);

        // System.Numerics transforms row vectors, so the view matrix has to stand left of the
        // projection.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.GetViewMatrix() * camera.GetProjectionMatrix(screen.X / screen.Y));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var mapped = camera.WorldToScreenPoint(point, screen);

        Assert.Equal((ndc.X + 1) * 0.5f * screen.X, mapped.X, 2);
        // Clip space has y growing upward and the screen has it growing downward, hence 1 - y here
        // against x + 1 above.
        Assert.Equal((1 - ndc.Y) * 0.5f * screen.Y, mapped.Y, 2);
        // Matrices and mapping that were both mirrored would still agree, so the side is checked
        // on its own.
        Assert.True(mapped.X > screen.X / 2, "a point to the camera's right shows right of centre");
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
    }
}
