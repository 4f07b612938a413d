namespace Kobu.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Virtual seconds per frame.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public float FixedStep { get; set; } = 0.02f;

    public int? Seed { get; set; } = 12345;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Where settings and credentials live; a fresh temporary folder when not given.</summary>
    public string? DataDirectory { get; set; }
}
