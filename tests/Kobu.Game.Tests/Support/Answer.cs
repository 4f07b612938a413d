namespace Kobu.Game.Tests.Support;

using System.Net;
using System.Net.Sockets;
using System.Text;
using Kobu.Testing.Streams;

/// <summary>Canned answers for <see cref="ScriptedHandler"/>: each call makes a fresh response.</summary>
public static class Answer
{
    public static Func<RecordedRequest, Task<HttpResponseMessage>> Json(int status, string body) =>
        _ => Task.FromResult(Make(status, body));

    /// <summary>The status and the first bytes of a body, then the connection drops.</summary>
    public static Func<RecordedRequest, Task<HttpResponseMessage>> Torn(int status, string head) =>
        _ =>
        {
            var bytes = Encoding.UTF8.GetBytes(head);
            var content = new StreamContent(new TornStream(bytes));
            content.Headers.ContentLength = bytes.Length + 512;
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            return Task.FromResult(new HttpResponseMessage((HttpStatusCode)status) { Content = content });
        };

    /// <summary>No server listening: the connection is refused.</summary>
    public static Func<RecordedRequest, Task<HttpResponseMessage>> Refused() =>
        _ => Task.FromException<HttpResponseMessage>(
            new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1)", new SocketException((int)SocketError.ConnectionRefused)));

    /// <summary>Holds the answer back until the gate opens, so a test decides when it arrives.</summary>
    public static Func<RecordedRequest, Task<HttpResponseMessage>> After(Task gate, Func<RecordedRequest, Task<HttpResponseMessage>> answer) =>
        async request =>
        {
            await gate.ConfigureAwait(false);
            return await answer(request).ConfigureAwait(false);
        };

    public static HttpResponseMessage Make(int status, string body) => new((HttpStatusCode)status)
    {
        Content = new StringContent(body, Encoding.UTF8, "application/json"),
    };
}
