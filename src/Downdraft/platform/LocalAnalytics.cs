namespace Downdraft.Platform;

/// <summary>Desktop analytics: nothing leaves the machine; it only counts its initialisations.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public int Initializations { get; private set; }

    public void Initialize() => Initializations++;
}
