namespace Downdraft.Release;

/// <summary>One package written, with its size.</summary>
public sealed record BuiltPackage(ReleaseTarget Target, string Path, long Bytes);
