namespace Kobu.Game.Gameplay.Track;

using Kobu.Engine.Scenes;

/// <summary>One entry of the pool's start-up list: a template and how many hidden copies to keep ready.</summary>
public sealed class StartupPool
{
    public SceneObject? prefab;
    public int size;
}
