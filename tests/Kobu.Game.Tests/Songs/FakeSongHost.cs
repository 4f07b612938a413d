namespace Kobu.Game.Tests.Songs;

using System.Net;
using System.Text;

/// <summary>
/// The song list service and its audio host in one handler: the list answers what the test sets
/// (or the host is unreachable), audio files are served by name, and chosen answers can be held
/// back or refused. Requests for other hosts go on to a real server when one is given.
/// </summary>
internal sealed class FakeSongHost(bool forwardOtherHosts = false) : DelegatingHandler(new HttpClientHandler())
{
    public const string Host = "songs.test";
    public const string ListUrl = "http://" + Host + "/api/songs";

    /// <summary>
    /// Answers every song file with a few seconds of music and forwards the rest to the real server:
    /// a full file takes most of a second to decode, which runs that do not need the whole song skip.
    /// </summary>
    public static void ServeShortMusic() => Kobu.Engine.Net.WebRequest.UseHandler(new FakeSongHost(forwardOtherHosts: true)
    {
        Answer = static u => u.AbsolutePath.StartsWith("/songs/", StringComparison.Ordinal) ? Bytes(ShortMp3) : null,
    });

    private static readonly Lazy<byte[]> ShortMp3Bytes = new(() =>
        File.ReadAllBytes(Path.Combine(ShippedSongFiles.SongsDirectory, "song0.mp3"))[..(64 * 1024)]);

    /// <summary>The first 64 KB of a shipped song: a few seconds of real MPEG audio, quick to decode.</summary>
    public static byte[] ShortMp3 => ShortMp3Bytes.Value;

    /// <summary>The list's answer; null makes the host refuse the connection.</summary>
    public Func<HttpResponseMessage>? List { get; set; }

    public Dictionary<string, Func<HttpResponseMessage>> Audio { get; } = new(StringComparer.Ordinal);

    /// <summary>While set and not completed, the requests that <see cref="Gated"/> picks wait for it.</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>The requests held by the gate; by default this host's audio files.</summary>
    public Func<Uri, bool> Gated { get; set; } = static u => u.Host == Host && u.AbsolutePath.StartsWith("/audio/", StringComparison.Ordinal);

    /// <summary>An answer of the test's own for any request, whatever its host; null lets it go on.</summary>
    public Func<Uri, HttpResponseMessage?> Answer { get; set; } = static _ => null;

    /// <summary>Requests that find no one listening, whatever their host.</summary>
    public Func<Uri, bool> Refused { get; set; } = static _ => false;

    public static string AudioUrl(string file) => "http://" + Host + "/audio/" + file;

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public static HttpResponseMessage Bytes(byte[] body) =>
        new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    /// <summary>A list document of the songs given as (name, singer, audio file).</summary>
    public static string ListOf(params (string Name, string Singer, string File)[] songs) =>
        "{\"data\":[" + string.Join(",", songs.Select(s => $"{{\"name\":\"{s.Name}\",\"singer\":\"{s.Singer}\",\"url\":\"{AudioUrl(s.File)}\",\"extra\":1}}")) + "]}";

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var uri = request.RequestUri!;
        if (Gate is { } gate && Gated(uri))
        {
            await gate.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        if (Answer(uri) is { } own)
        {
            return own;
        }
        if (Refused(uri) || (uri.Host != Host && !forwardOtherHosts) || (uri.AbsolutePath == "/api/songs" && uri.Host == Host && List is null))
        {
            throw new HttpRequestException($"Connection refused ({uri.Host}:{uri.Port})");
        }
        if (uri.Host != Host)
        {
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        if (uri.AbsolutePath == "/api/songs")
        {
            return List!();
        }
        var file = uri.AbsolutePath["/audio/".Length..];
        return Audio.TryGetValue(file, out var answer) ? answer() : Json("{\"message\":\"There is no such song file.\"}", HttpStatusCode.NotFound);
    }
}
