namespace Kobu.Engine.Rendering;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// A perspective view from its object's position along its forward axis (+Z), with +Y up and +X to
/// the right of the picture. Data only, with the matrices a renderer can use as they are.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 500f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(FieldOfView)} must lie between 0 and 180 degrees.");
    }

    public float NearClip
    {
        get => _near;
        set => _near = value > 0f && value < _far ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(NearClip)} must be above 0 and below {nameof(FarClip)}.");
    }

    public float FarClip
    {
        get => _far;
        set => _far = value > _near && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(FarClip)} must be beyond {nameof(NearClip)}.");
    }

    /// <summary>RGBA the picture is cleared to when no sky gradient is drawn.</summary>
    public Vector4 ClearColor { get; set; } = new(0.45f, 0.7f, 0.95f, 1f);

    /// <summary>Draws a vertical gradient from <see cref="SkyTopColor"/> to <see cref="SkyBottomColor"/> behind the scene.</summary>
    public bool SkyGradient { get; set; }

    public Vector4 SkyTopColor { get; set; } = new(0.3f, 0.55f, 0.95f, 1f);

    public Vector4 SkyBottomColor { get; set; } = new(0.85f, 0.93f, 1f, 1f);

    /// <summary>
    /// World to view: x to the right of the picture, y up and the view looking down -z (the usual
    /// right-handed view space). Because the engine's right axis is +X when looking along +Z, this
    /// mirrors the world, so a renderer using it draws with reversed (clockwise) front faces.
    /// </summary>
    public Matrix4x4 GetViewMatrix()
    {
        var t = Transform;
        var eye = t.Position;
        var right = t.Right;
        var up = t.Up;
        var back = -t.Forward;
        return new Matrix4x4(
            right.X, up.X, back.X, 0f,
            right.Y, up.Y, back.Y, 0f,
            right.Z, up.Z, back.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(back, eye), 1f);
    }

    /// <summary>Perspective projection for a picture of the given width over height (depth 0 to 1).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathUtil.Deg2Rad, aspect, _near, _far);

    /// <summary>
    /// Where a world point lands on a screen of the given size: pixels from the top-left corner, and
    /// in Z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, GetViewMatrix());
        var depth = -view.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = 1e-6f;
        }
        var f = 1f / MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenSize.X / screenSize.Y;
        var ndcX = view.X * f / aspect / depth;
        var ndcY = view.Y * f / depth;
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, -view.Z);
    }
}
