namespace Kobu;

/// <summary>The game's command line: data folder, server choice, and the headless autoplay mode.</summary>
public sealed class GameOptions
{
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>"embedded" (the default), "local", "dev", "production", or a server URL.</summary>
    public string Server { get; set; } = "embedded";

    public string? DevUrl { get; set; }

    public string? ProductionUrl { get; set; }

    public bool Headless { get; set; }

    public bool AutoPlay { get; set; }

    public int Song { get; set; }

    /// <summary>Whether a song was named: with --autoplay the window plays it by itself.</summary>
    public bool SongGiven { get; set; }

    /// <summary>With --autoplay, how many runs of the song to play in a row (each reports the memory left after it).</summary>
    public int Runs { get; set; } = 1;

    /// <summary>Where to write the audio-and-notes timing report of a self-played run.</summary>
    public string? SyncReport { get; set; }

    /// <summary>Opens the note-timing recorder for <see cref="Song"/> instead of the login scene.</summary>
    public bool Record { get; set; }

    /// <summary>An audio file to add to the player's songs; the program exits once it is added or refused.</summary>
    public string? Import { get; set; }

    /// <summary>Adds the developer's key script and the connectivity check.</summary>
    public bool Dev { get; set; }

    /// <summary>Writes the game's icon to this PNG file and exits (the release's packaging uses it).</summary>
    public string? WriteIcon { get; set; }

    /// <summary>The language of this launch ("de", "qps"); none leaves it to Settings and the system.</summary>
    public string? Language { get; set; }

    public bool ShowVersion { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>The level every run plays for this launch; none plays each song's remembered one.</summary>
    public Kobu.Game.Gameplay.Difficulty? Difficulty { get; set; }

    /// <summary>The shared generator's seed; none means a new one per launch.</summary>
    public int? Seed { get; set; }

    /// <summary>A replay file to play (headless: its run's result line; in the window: the run shown again).</summary>
    public string? ReplayFile { get; set; }

    /// <summary>The replay read from <see cref="ReplayFile"/>.</summary>
    public Kobu.Rules.Replay? Replay { get; set; }

    /// <summary>With --autoplay --song N: the self-playing run is a practice from this moment of the song.</summary>
    public double? PracticeFrom { get; set; }

    /// <summary>The practice's speed (1 unless --speed names one).</summary>
    public double? PracticeSpeed { get; set; }

    /// <summary>The practice loops up to this moment.</summary>
    public double? PracticeLoopTo { get; set; }

    /// <summary>The practice the command line asks for, if any (--speed alone practises from the start).</summary>
    public Kobu.Game.Gameplay.Practice.PracticePlan? Practice =>
        PracticeFrom is null && PracticeSpeed is null && PracticeLoopTo is null ? null
            : new(Song, PracticeFrom ?? 0, PracticeSpeed ?? 1, PracticeLoopTo);

    public List<string> Errors { get; } = new();

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kobu");
    }

    /// <summary>Reads the game's own options by the option table; what it does not know is left for the window's options.</summary>
    public const string HeadlessNeedsAPlayer = "--headless plays a song by itself or a replay: --headless --autoplay --song N, or --headless --replay FILE.";

    public static GameOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var o = new GameOptions();
        rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i] == "-h" ? "--help" : args[i];
            var option = GameOptionTable.Options.FirstOrDefault(row => row.Name == a);
            if (option?.Apply is null)
            {
                // The window's options and anything unknown go on to the window, which reads or refuses them.
                rest.Add(args[i]);
                continue;
            }
            var value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count)
                {
                    o.Errors.Add($"{a} needs a value.");
                    continue;
                }
                value = args[++i];
            }
            option.Apply(o, value);
        }
        if (o.ReplayFile is not null)
        {
            try
            {
                o.Replay = Kobu.Game.Gameplay.ReplayStore.Load(o.ReplayFile);
                // The replay names its song, and its dashes are the only ones: no bot joins it.
                o.Song = o.Replay.SongId;
                o.SongGiven = true;
                o.AutoPlay = false;
            }
            catch (Kobu.Rules.ReplayFormatException ex)
            {
                o.Errors.Add(ex.Message);
            }
        }
        if (o.Practice is not null && (!o.AutoPlay || !o.SongGiven))
        {
            o.Errors.Add("--practice-from, --speed and --loop-to practise a self-playing song: --autoplay --song N --practice-from SECONDS --speed F.");
        }
        if (o.Practice is not null && o.SyncReport is not null)
        {
            // The report measures each note against its beat in the song as shipped; a practice's notes and music are its own.
            o.Errors.Add("--measure-sync measures a whole run of a song, not a practice: leave out --practice-from, --speed and --loop-to.");
        }
        if (o.PracticeLoopTo is { } loopTo && loopTo <= (o.PracticeFrom ?? 0))
        {
            o.Errors.Add("--loop-to needs a moment after --practice-from.");
        }
        if (o.Record && !o.SongGiven)
        {
            o.Errors.Add("--record needs the song to record: --record --song N.");
        }
        // Without the bot (or a replay's dashes) a headless run catches nothing and could only end in a loss nobody saw.
        if (o.Headless && o.ReplayFile is null && !(o.AutoPlay && o.SongGiven))
        {
            o.Errors.Add(HeadlessNeedsAPlayer);
        }
        return o;
    }
}
