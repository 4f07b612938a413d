namespace Kobu.Engine.Tests.Net;

/// <summary>A message handler that answers with a test's function, for faults a real server cannot show.</summary>
public sealed class FaultHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        answer(request, cancellationToken);
}
