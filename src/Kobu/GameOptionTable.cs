/*
 * Describes the command line as data: a row names an option, the value it takes if it takes one,
 * its help text and, for the game's own options, the action that stores the value in GameOptions.
 * GameOptions.Parse finds the row for an argument and calls its action, while WriteHelp prints the
 * same rows. The Read methods turn text into typed values and add a message to GameOptions.Errors
 * instead of throwing, so one launch can report several mistakes. GameProgram.Run prints those
 * messages and stops before a server or window starts.
 */
namespace Kobu;

using System.Globalization;
using Kobu.Game.Content;

/// <summary>
/// Every option of the game's command line in one table: the parser reads its rows and --help prints
/// them, so an option added here is both understood and listed.
/// </summary>
public static class GameOptionTable
{
    /// <summary>
    /// Width that a usage is padded to; with the indent of two, meanings start after 24 characters.
    /// </summary>
    private const int UsageColumn = 22;

    /// <summary>
    /// Row order is the order of --help, and Parse takes the first row whose name matches, so names
    /// must be unique. A row without a value is a flag, and its action receives an empty string. A
    /// null action marks an option of the window: Parse hands it on unread, so for "--width 800"
    /// the name and then "800", which matches no row, both land in the rest. Actions run in the
    /// order of the arguments, so a repeated option keeps its last value.
    /// </summary>
    public static IReadOnlyList<CommandOption> Options { get; } =
    [
        new("--data-dir", "DIR", "settings, credentials, logs and the embedded server's database live in DIR (default $XDG_DATA_HOME/kobu, else ~/.local/share/kobu)",
            static (o, v) => o.DataDir = Path.GetFullPath(v)),
        new("--server", "embedded|local|dev|production|URL", "which game server to use (default embedded); local is http://127.0.0.1:8080",
            static (o, v) => o.Server = v),
        new("--dev-url", "URL", "the address behind dev (also read from DIR/config.json)", static (o, v) => o.DevUrl = v),
        new("--production-url", "URL", "the address behind production (also read from DIR/config.json)", static (o, v) => o.ProductionUrl = v),
        new("--autoplay", null, "a bot plays every run the player starts; with --song N, song N plays itself and the game exits",
            static (o, _) => o.AutoPlay = true),
        new("--song", "N", "the song to play by itself (with --autoplay) or to record (with --record): the menu's rows counted from 0", ReadSong),
        new("--difficulty", "easy|normal|hard", "the level every run plays for this launch (default: the one chosen on each song's row, at first normal)", ReadDifficulty),
        new("--seed", "N", "seeds the shared random generator, so a run (and its headless result line) repeats exactly; without it every launch lays a new track",
            ReadSeed),
        new("--headless", null, "with --autoplay --song N or --replay FILE: the same without a window, on a virtual clock", static (o, _) => o.Headless = true),
        new("--replay", "FILE", "plays a run's replay (from DIR/replays): headless, prints the run's result line; in the window, shows the run again",
            static (o, v) => o.ReplayFile = Path.GetFullPath(v)),
        new("--measure-sync", "FILE", "with a self-playing song: each note's arrival against its beat in the audio, written to FILE",
            static (o, v) => o.SyncReport = Path.GetFullPath(v)),
        new("--runs", "N", "with --autoplay --song N: plays the song N times in a row, reporting the memory left after each", ReadRuns),
        new("--practice-from", "SECONDS", "with --autoplay --song N: a practice run from that moment of the song (after two seconds of lead-in), kept off the server",
            static (o, v) => o.PracticeFrom = ReadSeconds(o, "--practice-from", v)),
        new("--speed", "F", "the practice's speed, 0.5 to 1.5 (default 1), the music time-stretched with its pitch kept", ReadSpeed),
        new("--loop-to", "SECONDS", "with --practice-from: loops the stretch up to that moment", static (o, v) => o.PracticeLoopTo = ReadSeconds(o, "--loop-to", v)),
        new("--record", null, "with --song N: opens the chart recorder for song N instead of the sign-in screen",
            static (o, _) => o.Record = true),
        new("--import", "FILE", "adds an MPEG, Ogg Vorbis or WAV file to your own songs and exits", static (o, v) => o.Import = Path.GetFullPath(v)),
        new("--dev", null, "developer scripts: the account-popup keys and the start-up connectivity check", static (o, _) => o.Dev = true),
        new("--width", "N", "window width (default: the width the window was last left at, at first 540)", null),
        new("--height", "N", "window height (default: the height the window was last left at, at first 960)", null),
        new("--fullscreen", null, "opens over the whole screen for this launch", null),
        new("--quality", "auto|high|medium|low", "picture quality for this launch (default: the one chosen in Settings, else auto)", null),
        new("--screenshot", "FILE", "writes a PNG of the window after --after seconds and exits", null),
        new("--after", "SECONDS", "when --screenshot is taken (default 2)", null),
        new("--lang", "CODE", "the game's language for this launch: en, de, es, ja, or qps (every text lengthened and marked) (default: the one chosen in Settings, else the system's)",
            ReadLanguage),
        new("--write-icon", "FILE", "writes the game's icon as a 256 x 256 PNG and exits", static (o, v) => o.WriteIcon = Path.GetFullPath(v)),
        new("--version", null, "prints the game's name and version and exits", static (o, _) => o.ShowVersion = true),
        new("--help", null, "prints these options and exits", static (o, _) => o.ShowHelp = true),
    ];

    /// <summary>The first line of --version and --help, e.g. "Kobu Run 1.0.0".</summary>
    public static string VersionLine => $"{GameInfo.Name} {GameInfo.Version}";

    /// <summary>
    /// Prints to the writer it is given, so the caller picks the stream. The comparison is strict
    /// to keep at least one space before the meaning: a usage of 21 characters stays on one line,
    /// one of 22 wraps.
    /// </summary>
    public static void WriteHelp(TextWriter output)
    {
        output.WriteLine(VersionLine);
        output.WriteLine("Usage: kobu [options]");
        output.WriteLine();
        foreach (var option in Options)
        {
            // A usage too long for the column puts its meaning on the next line, so the column stays narrow.
            output.WriteLine(option.Usage.Length < UsageColumn
                ? "  " + option.Usage.PadRight(UsageColumn) + option.Meaning
                : "  " + option.Usage + Environment.NewLine + new string(' ', UsageColumn + 2) + option.Meaning);
        }
    }

    /// <summary>
    /// Accepts a sign but no decimals or group separators: "-5" is a seed, "1.5" and numbers beyond
    /// the range of int are errors.
    /// </summary>
    private static void ReadSeed(GameOptions o, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            o.Errors.Add($"--seed needs a whole number, not '{text}'.");
        }
        // Also reached after a failed parse, when the seed is 0; the error added above ends the
        // launch before it is used. Without --seed the property stays null, which makes
        // ServerSetup.Startup draw a random one.
        o.Seed = seed;
    }

    /// <summary>
    /// Case does not matter, so "Hard" and "hard" give the same level. The first character must be
    /// a letter, which turns away "2" and "-1" before Enum.TryParse could accept them as numeric
    /// values. On an error Difficulty stays null.
    /// </summary>
    private static void ReadDifficulty(GameOptions o, string text)
    {
        // Names only: a number would parse as a level too.
        if (text.Length == 0 || !char.IsLetter(text[0]) || !Enum.TryParse<Kobu.Game.Gameplay.Difficulty>(text, ignoreCase: true, out var level))
        {
            o.Errors.Add($"--difficulty needs easy, normal or hard, not '{text}'.");
            return;
        }
        o.Difficulty = level;
    }

    /// <summary>
    /// Both limits are allowed: 1 and 1000 pass, 0 and 1001 are errors. A refused value leaves Runs
    /// at its default of 1.
    /// </summary>
    private static void ReadRuns(GameOptions o, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var runs) || runs < 1 || runs > 1000)
        {
            o.Errors.Add($"--runs needs a number of runs from 1 to 1000, not '{text}'.");
            return;
        }
        o.Runs = runs;
    }

    /// <summary>
    /// Shared by --practice-from and --loop-to, hence the option name passed in for the message.
    /// The invariant culture makes "65.5" read the same on every system and refuses "65,5". The
    /// finite check is needed because "NaN" and "Infinity" can parse, and NaN is not caught by the
    /// test for negatives.
    /// </summary>
    private static double ReadSeconds(GameOptions o, string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
        {
            o.Errors.Add($"{option} needs a moment of the song in seconds, such as 65 or 65.5, not '{text}'.");
            // The caller stores this 0, so the option counts as given in Parse's later checks, but
            // the error already prevents the launch.
            return 0;
        }
        return seconds;
    }

    private static void ReadSpeed(GameOptions o, string text)
    {
        // The range is written as a negated "inside" test on purpose: comparisons with NaN are
        // false, so NaN is refused here, while testing for below 0.5 or above 1.5 would let it
        // pass.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !(speed >= 0.5 && speed <= 1.5))
        {
            o.Errors.Add($"--speed needs a speed from 0.5 to 1.5, such as 0.75, not '{text}'.");
            return;
        }
        // Setting the speed alone is enough to make GameOptions.Practice non-null, so Parse then
        // requires --autoplay and --song as well.
        o.PracticeSpeed = speed;
    }

    /// <summary>
    /// Texts.IsKnown decides, and an accepted code is stored as typed. After an error Language
    /// stays null, the value that means no choice for this launch.
    /// </summary>
    private static void ReadLanguage(GameOptions o, string text)
    {
        if (!Texts.IsKnown(text))
        {
            o.Errors.Add($"--lang needs one of {string.Join(", ", Texts.Languages)} or {PseudoLanguage.Code}, not '{text}'.");
            return;
        }
        o.Language = text;
    }

    /// <summary>
    /// Checks only that the text is a whole number; whether such a song exists is not known here.
    /// For --record, GameProgram.Run compares it with the catalogue later.
    /// </summary>
    private static void ReadSong(GameOptions o, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var song))
        {
            o.Errors.Add($"--song needs a song number, not '{text}'.");
        }
        o.Song = song;
        // Needed beside Song because 0 is both the default and the first row: only this flag tells
        // "--song 0" from no --song. It is set after a failed parse too, so "--record --song x"
        // reports the bad number without also claiming that the song is missing.
        o.SongGiven = true;
    }
}
