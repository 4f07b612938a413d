namespace Kobu.Game.WebApi;

/// <summary>How a queued call carries its parameters: in the query string (GET) or as a form (POST).</summary>
public enum WebApiMethod
{
    GET,
    POST,
}
