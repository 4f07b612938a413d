namespace Kobu.Engine.Rendering;

/// <summary>How much the window spends on each frame's picture; Auto picks one of the others as the frame time allows.</summary>
public enum QualityLevel
{
    Auto,
    High,
    Medium,
    Low,
}
