namespace Kobu.Server.Data.Postgres;

using System.Data.Common;
using Npgsql;

/// <summary>
/// Reads "postgresql://user:password@host:port/db?sslmode=require" (or Npgsql's own
/// "Host=...;Username=..." form) into Npgsql's settings.
/// </summary>
internal static class PostgresConnectionString
{
    /// <summary>
    /// What a busy server wants unless the operator says otherwise: the game's few statements prepared
    /// once per connection instead of parsed on every call, and no session reset on each return to the
    /// pool (the server keeps no session state, so the reset is pure cost). Not multiplexing: a server
    /// using it stayed busy after a frozen database came back.
    /// </summary>
    public const string ServerDefaults = "Max Auto Prepare=32;Auto Prepare Min Usages=2;No Reset On Close=true";

    /// <summary>
    /// The settings <paramref name="text"/> names, over <paramref name="defaults"/> (a connection string
    /// of Npgsql's form) for those it does not name.
    /// </summary>
    public static NpgsqlConnectionStringBuilder Parse(string text, string? defaults = null)
    {
        if (!text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
            && !text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                var given = new DbConnectionStringBuilder { ConnectionString = text };
                var settings = new NpgsqlConnectionStringBuilder(defaults);
                foreach (string key in given.Keys)
                {
                    settings[key] = given[key];
                }

                return settings;
            }
            catch (ArgumentException ex)
            {
                throw new ArgumentException($"The database setting is neither postgresql://... nor a valid connection string: {ex.Message}", ex);
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            throw new ArgumentException("The database address is not of the form postgresql://user:password@host:port/database.");
        }

        var builder = new NpgsqlConnectionStringBuilder(defaults)
        {
            Host = uri.Host.Trim('[', ']'),
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } db ? db : null,
        };
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0)
            {
                builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
            }
        }

        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]).Replace('_', ' ');
            var value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            try
            {
                builder[key] = value;
            }
            catch (ArgumentException ex)
            {
                throw new ArgumentException($"The database address has an unknown parameter \"{key}\".", ex);
            }
        }

        return builder;
    }

    /// <summary>Where the database is, for logs and messages: never the password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) =>
        $"postgresql://{builder.Host}:{builder.Port}/{builder.Database}";
}
