namespace Kobu.Engine.Scenes;

/// <summary>The points of a frame at which the world's systems run, in frame order.</summary>
internal enum FramePhase
{
    /// <summary>Right after input is read, before any hook.</summary>
    AfterInput,

    /// <summary>After the frame hooks and routines, before the late hooks.</summary>
    AfterUpdate,

    /// <summary>Last, after deferred destroys and a scene load.</summary>
    EndOfFrame,
}
