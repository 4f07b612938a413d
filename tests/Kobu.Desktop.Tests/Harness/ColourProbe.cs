namespace Kobu.Desktop.Tests.Harness;

using Kobu.Engine.Ui;

/// <summary>What a part of a screen must look like: a rectangle in reference units whose mean colour is near "#RRGGBB".</summary>
public sealed record ColourProbe(string What, UiRect Rect, string Hex, double Tolerance = 24)
{
    public bool Holds(PngImage image) => image.Stats(Rect).IsNear(Hex, Tolerance);

    public string Describe(PngImage image) =>
        $"{(Holds(image) ? "ok" : "NOT")} {What}: near {Hex} (±{Tolerance:0}) expected at {Rect}, found {image.Stats(Rect)}";

    public static bool AllHold(PngImage image, IEnumerable<ColourProbe> probes) => probes.All(p => p.Holds(image));

    public static string DescribeAll(PngImage image, IEnumerable<ColourProbe> probes) =>
        string.Join('\n', probes.Select(p => p.Describe(image)));
}
