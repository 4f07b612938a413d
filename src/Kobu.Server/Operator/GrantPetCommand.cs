/*
 * Reads the operator's arguments, takes the allowed designs from the environment and leaves the
 * database work to PetGrant. Arguments, design number and configured designs are checked in that
 * order, so a mistake in any of them ends the command before the database is opened. The token id
 * goes to the output writer and failures to the error writer, so a script can read the id alone.
 */
namespace Kobu.Server.Operator;

using System.Globalization;
using Kobu.Server.Pets;
using Microsoft.Data.Sqlite;

/// <summary>
/// The operator command "grant-pet --data-dir DIR USERNAME DESIGN": prints the new pet's token id
/// and exits 0, or prints one line saying why not and exits 1 (2 for a malformed command line).
/// </summary>
internal static class GrantPetCommand
{
    public const string Name = "grant-pet";
    public const string Usage = "Usage: Kobu.Server grant-pet [--data-dir DIR] USERNAME DESIGN";

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        string? dataDir = null;
        var positional = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // As the last argument, "--data-dir" has no value to take, so it falls through to the
            // unexpected-option branch and exits 2. If the option is repeated, the last one wins.
            if (args[i] == "--data-dir" && i + 1 < args.Count)
            {
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                dataDir = args[i]["--data-dir=".Length..];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                await error.WriteLineAsync(OneLine($"Unexpected option \"{args[i]}\". {Usage}"));
                return 2;
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        if (positional.Count != 2 || string.IsNullOrWhiteSpace(positional[0]))
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }

        // Only plain digits pass: "7" does, while "+7", "-7" and " 7" do not.
        if (!int.TryParse(positional[1], NumberStyles.None, CultureInfo.InvariantCulture, out var design))
        {
            await error.WriteLineAsync(OneLine($"The design \"{positional[1]}\" is not a design number."));
            return 1;
        }

        try
        {
            var config = new ConfigurationBuilder().AddEnvironmentVariables("KOBU_").Build();
            var pets = config.GetSection(PetOptions.Section).Get<PetOptions>() ?? new PetOptions();
            // Must come before AreValid and DesignIds are read, so that both see the options after
            // this call.
            pets.AddCommaForm(config[PetOptions.DesignsKey]);
            if (!pets.AreValid)
            {
                throw new InvalidOperationException($"{PetOptions.DesignsKey} must list design numbers from 1 to {PetOptions.MaxDesign}.");
            }
            var designs = pets.DesignIds;
            var tokenId = await PetGrant.GrantAsync(dataDir ?? Hosting.ServerOptions.DefaultDataDir(), positional[0], design, designs, ct);
            await output.WriteLineAsync(tokenId.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        catch (Exception ex) when (ex is PetGrantException or SqliteException or IOException or InvalidOperationException)
        {
            // These expected failures become one line and exit code 1. Anything else, cancellation
            // included, reaches the caller as an exception.
            await error.WriteLineAsync(OneLine(ex.Message));
            return 1;
        }
    }

    /// <summary>What the operator typed may hold line breaks; the answer stays one line all the same.</summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Replace('\v', ' ').Replace('\f', ' ').TrimEnd();
}
