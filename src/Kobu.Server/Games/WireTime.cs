namespace Kobu.Server.Games;

using System.Globalization;

internal static class WireTime
{
    /// <summary>ISO 8601 in UTC, to the millisecond.</summary>
    public static string Format(DateTimeOffset at) =>
        at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
