namespace Kobu.Engine.Scenes;

/// <summary>
/// What a world's trigger detection offers its volumes and the loop, so that neither names the physics world that
/// does it: volumes join while enabled and active, tell of a new size or offset, and the loop asks for the new
/// overlaps after each fixed step.
/// </summary>
internal interface ITriggerWorld
{
    void Add(TriggerVolume volume);

    void Remove(TriggerVolume volume);

    void ShapeChanged(TriggerVolume volume);

    void DetectTriggers();
}
