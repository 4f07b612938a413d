namespace Kobu.Game.Tests.Songs;

using System.Net;
using System.Text;

/// <summary>
/// The song list service and its audio host in one handler: the list answers what the test sets
/// (or the host is unreachable), audio files are served by name, and audio answers can be held back.
/// Anything else goes on to the inner handler (a real server), when there is one.
/// </summary>
internal sealed class FakeSongHost(HttpMessageHandler? inner = null) : DelegatingHandler(inner ?? new HttpClientHandler())
{
    public const string Host = "songs.test";
    public const string ListUrl = "http://" + Host + "/api/songs";

    private readonly bool _forwards = inner is not null;

    /// <summary>The list's answer; null makes the host refuse the connection.</summary>
    public Func<HttpResponseMessage>? List { get; set; }

    public Dictionary<string, Func<HttpResponseMessage>> Audio { get; } = new(StringComparer.Ordinal);

    /// <summary>While set and not completed, the gated answers (audio files, unless told otherwise) wait for it.</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>The requests whose path ends like this wait for the gate; when null, every audio file of this host does.</summary>
    public string? GatedSuffix { get; set; }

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
        var path = uri.AbsolutePath;
        if (GatedSuffix is not null ? path.EndsWith(GatedSuffix, StringComparison.Ordinal) : uri.Host == Host && path.StartsWith("/audio/", StringComparison.Ordinal))
        {
            if (Gate is { } gate)
            {
                await gate.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
        }
        if (uri.Host != Host)
        {
            if (!_forwards)
            {
                throw new HttpRequestException($"Connection refused ({uri.Host}:{uri.Port})");
            }
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        if (path == "/api/songs")
        {
            return List?.Invoke() ?? throw new HttpRequestException($"Connection refused ({Host}:80)");
        }
        var file = path["/audio/".Length..];
        return Audio.TryGetValue(file, out var answer) ? answer() : Json("{\"message\":\"There is no such song file.\"}", HttpStatusCode.NotFound);
    }
}
