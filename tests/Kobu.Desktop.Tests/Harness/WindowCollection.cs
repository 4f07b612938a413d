namespace Kobu.Desktop.Tests.Harness;

/// <summary>
/// Tests that open game windows run one at a time: without a window manager every window opens at
/// the same place, so a real click could land on another test's window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game windows";
}
