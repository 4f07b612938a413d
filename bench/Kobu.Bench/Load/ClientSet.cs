namespace Kobu.Bench.Load;

/// <summary>The driver's clients, one per server instance, disposed together.</summary>
internal sealed class ClientSet(IReadOnlyList<HttpClient> clients) : IDisposable
{
    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }
}
