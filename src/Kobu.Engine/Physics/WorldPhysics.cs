namespace Kobu.Engine.Physics;

using Kobu.Engine.Scenes;

/// <summary>A world's physics, reached as <c>world.Physics</c> where physics is imported.</summary>
public static class WorldPhysics
{
    extension(World world)
    {
        /// <summary>The world's trigger detection; the engine's default systems install it, or this does at first use.</summary>
        public PhysicsWorld Physics => (PhysicsWorld)(world.Triggers ??= new PhysicsWorld());
    }
}
