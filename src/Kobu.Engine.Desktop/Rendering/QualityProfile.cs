namespace Kobu.Engine.Desktop.Rendering;

using Kobu.Engine.Rendering;

/// <summary>
/// What one quality level draws: the 3D scene's multisampling and its share of the window's pixels
/// (scaled up to the window, the widgets drawn at full size over it), an edge-smoothing pass where
/// there is no multisampling, and whether the lighting keeps its rim and sky tint.
/// </summary>
internal readonly record struct QualityProfile(QualityLevel Level, int Samples, float SceneScale, bool Smoothing, bool LightShading)
{
    public static QualityProfile For(QualityLevel level) => level switch
    {
        QualityLevel.Medium => new(level, 2, 0.75f, Smoothing: false, LightShading: true),
        QualityLevel.Low => new(level, 0, 0.5f, Smoothing: true, LightShading: true),
        _ => new(QualityLevel.High, 4, 1f, Smoothing: false, LightShading: false),
    };

    /// <summary>The scene's size in pixels for a window of this size (at least one pixel each way).</summary>
    public (int Width, int Height) SceneSize(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width * SceneScale)), Math.Max(1, (int)MathF.Round(height * SceneScale)));
}
