namespace Kobu.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every loop continues from where the last ended by the same change.</summary>
    Incremental = 1,
}
