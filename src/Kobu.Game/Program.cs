/*
 * Opens the desktop host with options parsed from the command line and gives it a callback that
 * fills the world with a camera, a sun, a ground and two lane strips. The host's return value
 * becomes the process exit code.
 */
using System.Numerics;
using Kobu.Engine.Desktop;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

// Until the game's scenes land: a sky and a ground, so the window shows it runs.
return DesktopHost.Run(DesktopOptions.Parse(args, out _), world =>
{
    var camera = new SceneObject("Camera");
    camera.Transform.Position = new Vector3(0f, 3f, -6f);
    camera.Transform.LookAt(new Vector3(0f, 0f, 4f));
    camera.AddComponent<Camera>().SkyGradient = true;
    new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
    var ground = new SceneObject("Ground");
    ground.Transform.LocalScale = new Vector3(40f, 1f, 80f);
    ground.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Plane; r.Color = new Vector4(0.45f, 0.8f, 0.4f, 1f); });
    // The step of 2 gives lane only the values -1 and 1, so the strips sit at x = -0.9 and 0.9.
    for (var lane = -1; lane <= 1; lane += 2)
    {
        var track = new SceneObject("Lane");
        track.Transform.Position = new Vector3(lane * 0.9f, 0.02f, 30f);
        track.Transform.LocalScale = new Vector3(1.6f, 0.05f, 60f);
        track.AddComponent<MeshRenderer>(r => r.Color = new Vector4(0.95f, 0.88f, 0.7f, 1f));
    }
});
