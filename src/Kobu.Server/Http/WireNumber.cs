namespace Kobu.Server.Http;

using System.Globalization;

/// <summary>Ids arrive as decimal text; anything else names nothing the player has.</summary>
internal static class WireNumber
{
    public static bool TryParseId(string? text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;
}
