namespace Kobu.Engine.Scenes;

/// <summary>An engine subsystem that takes part in every frame (widget events, audio, animation).</summary>
public interface IWorldSystem
{
    /// <summary>Right after input is read, before any hook of the frame.</summary>
    void AfterInput()
    {
    }

    /// <summary>After the frame hooks, routines and tweens, before the late hooks.</summary>
    void AfterUpdate()
    {
    }

    /// <summary>Last in the frame, after destroys and a scene load.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>When the world shuts down, after its objects are gone: let go of what refers to them.</summary>
    void OnWorldShutdown()
    {
    }
}
