namespace Kobu.Bench.Ui;

using System.Globalization;
using System.Numerics;
using Kobu.Bench.Timing;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>
/// A quiet frame of a screen whose scroll list holds N buttons (each an image with a label), the
/// pointer resting on the first: what the widgets cost when nothing changes. One line per count for
/// the frame, and one for collecting the draw list a window would draw from.
/// Usage: ui [--n N,N,...] [--samples K]
/// </summary>
public static class UiCommand
{
    public static int Run(string[] args)
    {
        int[] counts = [100, 1000, 10000];
        var samples = 7;
        for (var i = 0; i < args.Length; i++)
        {
            if (!FrameOptions.TryRead(args, ref i, ref counts, ref samples))
            {
                Console.Error.WriteLine($"Unknown option {args[i]}. Usage: ui [--n N,N,...] [--samples K]");
                return 2;
            }
        }
        foreach (var n in counts)
        {
            using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60.0 });
            var canvas = UiFactory.CreateCanvas("screen");
            var list = UiFactory.CreateScrollList("rows", canvas.Transform);
            list.RectTransform.StretchToParent();
            for (var i = 0; i < n; i++)
            {
                UiFactory.CreateButton("row" + i, list.Transform, "Row " + i, Color.Orange).RectTransform.SetHeight(120);
            }
            host.Frame();
            var first = list.Transform.GetChild(0).SceneObject.GetComponent<UiButton>()!;
            host.Input.MovePointer(first.ScreenRect.Center);
            host.RunFrames(60);
            var frame = FrameTimer.Measure(host.Frame, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ui widgets={n} {frame.Figures("0.00")}"));

            var ui = host.World.GetSystem<UiSystem>()!;
            var items = new List<UiDrawItem>(256);
            var draw = FrameTimer.Measure(() => ui.CollectDrawList(items), samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ui-draw widgets={n} {draw.Figures("0.00", $" items={items.Count}")}"));
        }
        return 0;
    }
}
