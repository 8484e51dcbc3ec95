namespace Downdraft.Ads;

/// <summary>An error the advertising SDK passes to its failure notifications.</summary>
public readonly record struct AdError(int code, string description);
