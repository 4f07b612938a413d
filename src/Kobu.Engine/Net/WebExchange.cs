/*
 * Sends one message through the shared client, reads the body in chunks under a size cap and
 * returns status, body and headers together. RunAsync drives it: ReadBodyAsync fills the body and
 * CollectHeaders flattens the headers, while failures during the exchange become failed outcomes
 * instead of exceptions. The two counters are written as the body arrives and may be read from
 * another thread meanwhile. They are not reset, so an instance serves one exchange.
 */
namespace Kobu.Engine.Net;

using System.Buffers;

/// <summary>
/// Runs one HTTP exchange away from the main thread and sums it up as a <see cref="WebOutcome"/>.
/// Nothing here touches the request's public state except the progress counters.
/// </summary>
internal sealed class WebExchange
{
    private const int ChunkSize = 16 * 1024;

    // A lying Content-Length must not make us allocate its size up front.
    private const int MaxPresize = 16 * 1024 * 1024;

    private long _received;
    private long _expected = -1;

    public long Received => Volatile.Read(ref _received);

    /// <summary>The announced body length, or -1 while unknown.</summary>
    public long Expected => Volatile.Read(ref _expected);

    public async Task<WebOutcome> RunAsync(HttpRequestMessage message, long maxBytes, TimeSpan timeout, CancellationToken abort)
    {
        // Kept apart from the abort token so the catch filters can tell a timeout from an abort;
        // the linked token stops the work for either.
        using var timer = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort);
        if (timeout != Timeout.InfiniteTimeSpan)
        {
            timer.CancelAfter(timeout);
        }
        try
        {
            // Returns once the headers are in, so the announced length can be checked before the
            // body is read and progress can be followed.
            using var response = await SharedHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            // A null length compares false here, so an unannounced size goes on to the running
            // check in ReadBodyAsync.
            if (length > maxBytes)
            {
                return WebOutcome.Failed(WebErrorText.TooLarge(maxBytes), done: true);
            }
            Volatile.Write(ref _expected, length ?? -1);
            var body = await ReadBodyAsync(response.Content, length, maxBytes, linked.Token).ConfigureAwait(false);
            if (body is null)
            {
                return WebOutcome.Failed(WebErrorText.TooLarge(maxBytes), done: true);
            }
            var code = (long)response.StatusCode;
            // An error status is still a whole answer: a 404 keeps its code, body and headers, and
            // only the result and error text differ.
            var failed = code >= 400;
            return new WebOutcome(
                failed ? WebRequestResult.ProtocolError : WebRequestResult.Success,
                Done: true,
                code,
                failed ? WebErrorText.StatusLine(response) : null,
                body,
                CollectHeaders(response));
        }
        catch (Exception) when (abort.IsCancellationRequested)
        {
            // Tested before the timer, so an abort wins when both have fired.
            return WebOutcome.Failed(WebErrorText.Aborted, done: false);
        }
        catch (Exception) when (timer.IsCancellationRequested)
        {
            return WebOutcome.Failed(WebErrorText.Timeout, done: false);
        }
        catch (Exception e)
        {
            // Refused, dropped or torn: the exchange is over and counts as done, with no answer to read.
            return WebOutcome.Failed(WebErrorText.Describe(e), done: true);
        }
    }

    /// <returns>The whole body, or null when it grows past the cap.</returns>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long? length, long maxBytes, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Only a starting size: an announced 1000 bytes reserves 1000, larger claims stop at
        // MaxPresize, and the stream grows as data really arrives.
        using var body = new MemoryStream(length is { } n ? (int)Math.Min(n, MaxPresize) : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long total = 0;
            int read;
            // The rented array may be longer than asked for, hence the slice; a read of 0 marks
            // the end of the body.
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                total += read;
                // Checked before the write, so the buffer never passes the cap. With a cap of 100,
                // a total of 100 is kept and 101 gives null.
                if (total > maxBytes)
                {
                    return null;
                }
                body.Write(chunk, 0, read);
                Volatile.Write(ref _received, total);
            }
        }
        finally
        {
            // Runs on cancellation and errors too, so the rented buffer goes back to the pool.
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.ToArray();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        // Content headers such as Content-Type are held apart from the response's own, so both
        // sets are merged.
        foreach (var (name, values) in response.Content.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        return headers;
    }
}
