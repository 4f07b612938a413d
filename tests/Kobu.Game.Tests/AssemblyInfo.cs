// Singletons, the log, settings and the shared generator are process-wide, so tests take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
