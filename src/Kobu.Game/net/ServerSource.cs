namespace Kobu.Game.Net;

/// <summary>The server selector; its value is the index into the dispatcher's URL list.</summary>
public enum ServerSource
{
    LOCAL = 0,
    DEV = 1,
    PRODUCTION = 2,
}
