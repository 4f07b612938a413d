namespace Kobu.Engine.Desktop;

using System.Globalization;
using Kobu.Engine.Rendering;

/// <summary>How the desktop window opens and runs; the options the host itself reads from the command line.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Kobu";

    /// <summary>The window's icon (task bar, window list); null keeps the desktop's default.</summary>
    public PixelImage? Icon { get; set; }

    public bool Resizable { get; set; } = true;

    /// <summary>Opens over the whole monitor (--fullscreen) for this launch, whatever the settings say.</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Lets the quality levels multisample the scene; off (--no-msaa) draws every level without it.</summary>
    public bool Multisampling { get; set; } = true;

    /// <summary>The picture quality named on the command line (--quality), for this launch only; null leaves it to the game.</summary>
    public QualityLevel? Quality { get; set; }

    /// <summary>With a screenshot: the same frame drawn again at each fixed level is written to PREFIX-high.png, PREFIX-medium.png and PREFIX-low.png.</summary>
    public string? QualityScreenshotPrefix { get; set; }

    /// <summary>Frames per second the loop is paced to; 0 runs unpaced.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>When set, a PNG of the window is written here after <see cref="ScreenshotAfterSeconds"/> and the host exits.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds from the first frame to the screenshot.</summary>
    public double ScreenshotAfterSeconds { get; set; } = 2;

    /// <summary>When above 0, the host times this many scene frames against as many empty frames, prints both and exits.</summary>
    public int MeasureDrawFrames { get; set; }

    /// <summary>With a screenshot: the same frame drawn again shape by shape (no merged buffers) is written here too, to compare.</summary>
    public string? UnbatchedScreenshotPath { get; set; }

    /// <summary>Reads commands ("screenshot PATH", "quit") from standard input, one a line; tests drive the window this way.</summary>
    public bool ControlFromStdin { get; set; }

    /// <summary>Prints each pointer press, key press and typed character to standard output (to check real input).</summary>
    public bool EchoInput { get; set; }

    /// <summary>Prints how far physics time strayed from the followed audio clock, once at exit.</summary>
    public bool AudioSyncReport { get; set; }

    /// <summary>Whether warnings and errors of the debug log go to standard error.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>
    /// Reads the host's options (--width N, --height N, --screenshot PATH, --after SECONDS, --fps N,
    /// --measure-draw N, --screenshot-unbatched FILE, --screenshot-quality PREFIX, --quality LEVEL, --fullscreen, --control, --echo-input,
    /// --audio-sync-report, --no-msaa) and hands every other argument
    /// back in <paramref name="rest"/>, in order, for the game.
    /// </summary>
    /// <exception cref="ArgumentException">An option lacks its value or has one out of range.</exception>
    public static DesktopOptions Parse(string[] args, out string[] rest)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        var others = new List<string>(args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--width":
                    options.Width = ReadInt(args, ref i, 64, 16384);
                    break;
                case "--height":
                    options.Height = ReadInt(args, ref i, 64, 16384);
                    break;
                case "--fps":
                    options.TargetFps = ReadInt(args, ref i, 0, 1000);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = ReadValue(args, ref i);
                    break;
                case "--after":
                    options.ScreenshotAfterSeconds = ReadSeconds(args, ref i);
                    break;
                case "--screenshot-unbatched":
                    options.UnbatchedScreenshotPath = ReadValue(args, ref i);
                    break;
                case "--measure-draw":
                    options.MeasureDrawFrames = ReadInt(args, ref i, 1, 1_000_000);
                    break;
                case "--control":
                    options.ControlFromStdin = true;
                    break;
                case "--echo-input":
                    options.EchoInput = true;
                    break;
                case "--audio-sync-report":
                    options.AudioSyncReport = true;
                    break;
                case "--screenshot-quality":
                    options.QualityScreenshotPrefix = ReadValue(args, ref i);
                    break;
                case "--quality":
                    options.Quality = ReadQuality(args, ref i);
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--no-msaa":
                    options.Multisampling = false;
                    break;
                default:
                    others.Add(arg);
                    break;
            }
        }
        rest = others.ToArray();
        return options;
    }

    private static string ReadValue(string[] args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{name} needs a value.", nameof(args));
        }
        i++;
        return args[i];
    }

    private static int ReadInt(string[] args, ref int i, int min, int max)
    {
        var name = args[i];
        var text = ReadValue(args, ref i);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not \"{text}\".", nameof(args));
        }
        return value;
    }

    private static QualityLevel ReadQuality(string[] args, ref int i)
    {
        var text = ReadValue(args, ref i);
        // Names only: a number would parse as an enum value too.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || !Enum.TryParse<QualityLevel>(text, ignoreCase: true, out var level))
        {
            throw new ArgumentException($"--quality takes auto, high, medium or low, not \"{text}\".", nameof(args));
        }
        return level;
    }

    private static double ReadSeconds(string[] args, ref int i)
    {
        var name = args[i];
        var text = ReadValue(args, ref i);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < 0 || value > 86_400)
        {
            throw new ArgumentException($"{name} takes seconds from 0 to 86400, not \"{text}\".", nameof(args));
        }
        return value;
    }
}
