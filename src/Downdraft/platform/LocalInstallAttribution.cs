namespace Downdraft.Platform;

/// <summary>Desktop install attribution: there is no attribution network, so connecting stays on the machine.</summary>
public sealed class LocalInstallAttribution : IInstallAttribution
{
    public int Connections { get; private set; }

    public IAttributionClient GetClient(string apiKey) => new Client(this);

    private sealed class Client(LocalInstallAttribution owner) : IAttributionClient
    {
        public void Connect() => owner.Connections++;
    }
}
