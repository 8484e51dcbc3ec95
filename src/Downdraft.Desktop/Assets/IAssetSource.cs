namespace Downdraft.Desktop.Assets;

/// <summary>Finds the file behind an asset name; null when there is none.</summary>
public interface IAssetSource
{
    AssetData? Find(AssetKind kind, string name);
}
