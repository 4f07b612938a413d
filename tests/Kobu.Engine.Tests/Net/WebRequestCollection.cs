namespace Kobu.Engine.Tests.Net;

using Xunit;

/// <summary>
/// Tests that install a handler or change the default timeout touch process-wide state of WebRequest,
/// so they run in this collection, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebRequestCollection
{
    public const string Name = "WebRequest shared client";
}
