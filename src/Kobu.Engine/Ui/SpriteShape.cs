namespace Kobu.Engine.Ui;

/// <summary>Shapes the renderer draws by itself, so icons need no image files.</summary>
public enum SpriteShape
{
    /// <summary>No procedural shape: the sprite's texture, or a plain rectangle without one.</summary>
    None,
    RoundedRect,
    Circle,
    Ring,
    Heart,
    Star,
    Gem,
    Check,
    Cross,
    Play,
    Pause,
    ArrowLeft,
    ArrowRight,
}
