namespace Downdraft.Platform;

/// <summary>The install-attribution SDK: a client for an API key, which the game connects.</summary>
public interface IInstallAttribution
{
    IAttributionClient GetClient(string apiKey);
}
