namespace Kobu.Server.Tests;

/// <summary>Tests that change the process's environment run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;
