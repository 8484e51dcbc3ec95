namespace Downdraft.Platform;

/// <summary>A client of the install-attribution SDK.</summary>
public interface IAttributionClient
{
    void Connect();
}
