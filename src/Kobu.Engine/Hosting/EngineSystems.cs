namespace Kobu.Engine.Hosting;

using Kobu.Engine.Audio;
using Kobu.Engine.Physics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Engine.Ui;

/// <summary>The engine systems every host's world runs, so scenes and game code can count on them.</summary>
public static class EngineSystems
{
    /// <summary>
    /// Installs trigger detection, then adds tweens, audio time (silent until the host installs a device)
    /// and widget input, in that order: tweens move things right after the routines, and sources advance
    /// before widgets react to the frame's input.
    /// </summary>
    public static void InstallDefaults(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Triggers ??= new PhysicsWorld();
        world.AddSystem(new TweenRunner(world.Time));
        world.AddSystem(new AudioSystem(world));
        world.AddSystem(new UiSystem(world));
    }
}
