namespace Kobu.Server.Songs;

using Kobu.Server.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

/// <summary>The song list and its audio files; neither needs a player.</summary>
internal static class SongEndpoints
{
    private const string AudioRoute = "/songs";

    public static IEndpointRouteBuilder MapSongs(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup("/api/songs").MapGet("", GetSongs).WithSummary("The song list, each with the address of its audio");
        // A song on a slow line may take longer than any call should.
        routes.MapGroup(AudioRoute).MapGet("/{file}", GetAudio).WithSummary("A song's MPEG audio (byte ranges allowed)")
            .Produces(StatusCodes.Status200OK, contentType: "audio/mpeg").Produces(StatusCodes.Status206PartialContent, contentType: "audio/mpeg")
            .Produces(StatusCodes.Status416RangeNotSatisfiable).DisableRequestTimeout();
        return routes;
    }

    public static Results<Ok<Envelope<IReadOnlyList<SongData>>>, JsonHttpResult<ErrorMessage>> GetSongs(
        SongLibrary library, IOptions<SongOptions> options, IServer server, ILogger<SongLibrary> logger)
    {
        IReadOnlyList<SongFile> songs;
        try
        {
            // A missing songs.json gives an empty list and so a normal answer; the exception means
            // the file could not be opened or parsed.
            songs = library.List();
        }
        catch (SongListUnreadableException ex)
        {
            // The exception's message holds the list's full path, so it goes to the log while the
            // client gets a fixed text.
            logger.LogError("{Problem}", ex.Message);
            return TypedResults.Json(new ErrorMessage("The server's song list cannot be read."), statusCode: StatusCodes.Status500InternalServerError);
        }

        var root = options.Value.PublicBaseUrl is { Length: > 0 } configured
            ? configured
            : server.Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        var baseUrl = root.TrimEnd('/') + AudioRoute + "/";
        // Entries keep their places even when broken: the game matches songs by position.
        return Wire.Data<IReadOnlyList<SongData>>([.. songs.Select(song => new SongData(
            song.Name ?? "",
            song.Singer ?? "",
            SongLibrary.IsServableName(song.File) ? baseUrl + Uri.EscapeDataString(song.File!) : ""))]);
    }

    // Served from the file as opened, never reopened by name, so what was checked is what is sent.
    public static Results<FileStreamHttpResult, NotFound<ErrorMessage>> GetAudio(string file, SongLibrary library) =>
        library.OpenAudio(file) is { } audio
            ? TypedResults.Stream(audio, "audio/mpeg", enableRangeProcessing: true)
            : Wire.NotFound("There is no such song file.");
}
