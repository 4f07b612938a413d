namespace Kobu.Game.Gameplay.Track;

public enum StartupPoolMode
{
    /// <summary>The start-up list is applied when the pool object is created.</summary>
    Awake = 0,

    /// <summary>When the pool object starts.</summary>
    Start = 1,

    /// <summary>Only when asked (<see cref="PoolManager.CreateStartupPools"/>).</summary>
    CallManually = 2,
}
