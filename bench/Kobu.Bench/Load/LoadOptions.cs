namespace Kobu.Bench.Load;

using System.Globalization;

/// <summary>The load run's bounds: how many players, for how long, at most how many rounds each.</summary>
internal sealed record LoadOptions(int Players, double Seconds, int SeedPlayers, int MaxRounds, string? Synchronous, string? Database = null, int Instances = 1, string? ServerCpus = null)
{
    public const string Usage =
        "Usage: Kobu.Bench load [--players 50] [--seconds 10] [--seed-players 100000] [--max-rounds 20000] [--synchronous Full|Normal] " +
        "[--database postgresql://user:password@host:port/db [--instances 2]] [--server-cpus 3]";

    public static LoadOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LoadOptions(50, 10, 100_000, 20_000, null);
        for (var i = 0; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"The option {args[i]} needs a value. {Usage}");
            }

            var value = args[i + 1];
            options = args[i] switch
            {
                "--players" => options with { Players = Positive(args[i], value) },
                "--seconds" => options with { Seconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--seed-players" => options with { SeedPlayers = int.Parse(value, CultureInfo.InvariantCulture) },
                "--max-rounds" => options with { MaxRounds = Positive(args[i], value) },
                "--synchronous" => options with { Synchronous = value },
                "--database" => options with { Database = value },
                "--instances" => options with { Instances = Positive(args[i], value) },
                // The servers run as processes of their own on these processors (taskset's list), apart from the driver.
                "--server-cpus" => options with { ServerCpus = value },
                _ => throw new ArgumentException($"Unknown option {args[i]}. {Usage}"),
            };
        }

        if (options.Instances > 1 && options.Database is null)
        {
            throw new ArgumentException($"Several instances share one PostgreSQL database: give --database. {Usage}");
        }

        // A load run is always bounded: at most ten minutes of traffic.
        return options with { Seconds = Math.Clamp(options.Seconds, 0.5, 600) };
    }

    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
            ? number
            : throw new ArgumentException($"{name} needs a whole number above 0, not \"{value}\". {Usage}");
}
