namespace Downdraft.Desktop.Assets;

/// <summary>Several sources asked in order; the first that has the asset wins.</summary>
public sealed class AssetSources(params IAssetSource[] sources) : IAssetSource
{
    public AssetData? Find(AssetKind kind, string name)
    {
        foreach (var source in sources)
        {
            if (source.Find(kind, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
