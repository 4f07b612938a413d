namespace Kobu.Game.Tests.Content;

using Kobu.Engine.Scenes;

/// <summary>Stands in for the runner's volume: remembers the objects whose volumes it met.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public List<SceneObject> Met { get; } = new();

    protected override void OnTriggerEnter(TriggerVolume other) => Met.Add(other.SceneObject);
}
