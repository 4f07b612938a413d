namespace Kobu.Engine.Ui;

/// <summary>How a canvas turns its reference resolution into the scale of the actual screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The largest scale at which the whole reference area fits on the screen.</summary>
    Fit,

    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}
