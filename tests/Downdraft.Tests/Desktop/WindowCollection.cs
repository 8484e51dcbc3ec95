namespace Downdraft.Tests.Desktop;

/// <summary>Tests that open a real window share the display, and the mouse, one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
