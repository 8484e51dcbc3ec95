namespace Downdraft.Tests;

/// <summary>Tests that touch the event bus, the generator or the log sink: they never run side by side.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection;
