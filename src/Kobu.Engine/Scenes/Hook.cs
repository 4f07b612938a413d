/*
 * Names the hook for Behaviour.Invoke to run, one value per method.
 */
namespace Kobu.Engine.Scenes;

internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
