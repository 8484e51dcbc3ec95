namespace Downdraft.Tests;

/// <summary>Tests that touch the static event bus, random generator or log sink run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}
