namespace Kobu.Engine.Scenes;

/// <summary>
/// Told of changes to scene objects, so that <see cref="Transform"/> and <see cref="SceneObject"/> name no system
/// that follows them: the physics world keeps its trigger volumes' bounds with their transforms, and the UI lays
/// out again after a change under a canvas. Each member does nothing unless the watcher wants that change.
/// </summary>
internal interface ISceneWatcher
{
    /// <summary>A transform that carries this watcher's volumes moved, turned, scaled or changed parent.</summary>
    void PoseChanged(Transform transform)
    {
    }

    /// <summary>The object of a transform that carries this watcher's volumes changed its layer.</summary>
    void LayerChanged(Transform transform)
    {
    }

    /// <summary>An object in the watcher's world changed in a way that can move or hide a widget.</summary>
    void Touched(SceneObject obj)
    {
    }
}
