namespace Kobu.Game.WebApi;

/// <summary>One queued call: where, how, its parameters in order, and what to do when it ends.</summary>
public sealed class WebApiCall
{
    public WebApiCall(WebApiMethod method, string path, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(parameters);
        Method = method;
        Path = path;
        Parameters = parameters;
    }

    public WebApiMethod Method { get; }

    public string Path { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; }

    /// <summary>The answer body of a call answered with a status below 400.</summary>
    public Action<string>? OnSuccess { get; init; }

    /// <summary>The error text of a call that failed: no connection, or an error status (with its body).</summary>
    public Action<string>? OnError { get; init; }

    /// <summary>After success or error, always.</summary>
    public Action? OnComplete { get; init; }
}
