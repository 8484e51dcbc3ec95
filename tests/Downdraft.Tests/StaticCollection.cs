namespace Downdraft.Tests;

/// <summary>Tests that use the static event bus, random helpers or log sink run here, one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}
