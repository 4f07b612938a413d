namespace Kobu.Game.Net;

/// <summary>The HTTP method of a request; the name is the method sent.</summary>
public enum RequestType
{
    GET = 0,
    POST = 1,
    PUT = 2,
}
