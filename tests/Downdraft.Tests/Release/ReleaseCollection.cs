namespace Downdraft.Tests.Release;

/// <summary>The release is built once for all the tests that look at its packages: publishing is the slow part.</summary>
[CollectionDefinition("Release")]
public sealed class ReleaseCollection : ICollectionFixture<ReleasePackages>
{
}
