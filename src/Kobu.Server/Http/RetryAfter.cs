namespace Kobu.Server.Http;

using System.Globalization;

internal static class RetryAfter
{
    /// <summary>Retry-After in whole seconds, never below one.</summary>
    public static void Set(HttpResponse response, TimeSpan wait) =>
        response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}
