namespace Kobu.Game.Ui;

using System.Numerics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>Turns a pet model about its vertical axis as the player drags across the screen.</summary>
public sealed class RotateKobu : Behaviour
{
    public SceneObject? objRotate;
    public float rotSpeed = 50f;
    public float sceneWidth;
    public Vector3 pressPoint;
    public Quaternion startRotate = Quaternion.Identity;

    public void OnDrag()
    {
    }

    protected override void Start()
    {
        sceneWidth = Input.ScreenWidth;
    }

    protected override void Update()
    {
        if (objRotate is null || objRotate.IsDestroyed)
        {
            return;
        }
        if (Input.PointerPressed)
        {
            var p = Input.PointerPosition;
            pressPoint = new Vector3(p.X, p.Y, 0f);
            startRotate = objRotate.Transform.Rotation;
            return;
        }
        if (Input.PointerHeld && sceneWidth > 0)
        {
            // The turn follows the total offset from the press, so dragging back restores the start.
            var angle = 360f * (Input.PointerPosition.X - pressPoint.X) / sceneWidth;
            objRotate.Transform.Rotation = startRotate * MathUtil.FromEuler(0f, -angle, 0f);
        }
    }

    protected override void OnDisable()
    {
        if (objRotate is not null && !objRotate.IsDestroyed)
        {
            objRotate.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
    }
}
