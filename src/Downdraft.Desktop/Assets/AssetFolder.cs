using Downdraft.Platform;

namespace Downdraft.Desktop.Assets;

/// <summary>
/// Assets as files: <c>art/NAME.svg</c> (or .png), <c>audio/NAME.wav</c>, <c>video/NAME.webp</c>,
/// <c>fonts/NAME.ttf</c> (or .otf) under a root folder.
/// </summary>
public sealed class AssetFolder(string root) : IAssetSource
{
    public string Root { get; } = root;

    /// <summary>The assets folder beside the executable (or in its app bundle), where the build and the packages put them.</summary>
    public static AssetFolder BesideExecutable() => new(AssetCatalog.BesideProgram());

    public AssetData? Find(AssetKind kind, string name)
    {
        foreach (var format in Formats(kind))
        {
            var path = Path.Combine(Root, FolderOf(kind), name + "." + format);
            if (File.Exists(path))
            {
                return new AssetData(path, format, () => File.OpenRead(path));
            }
        }

        return null;
    }

    /// <summary>The file formats of a kind, most preferred first.</summary>
    public static IReadOnlyList<string> Formats(AssetKind kind) => kind switch
    {
        AssetKind.Art => ["svg", "png"],
        AssetKind.Audio => ["wav"],
        AssetKind.Video => ["webp"],
        _ => ["ttf", "otf"],
    };

    public static string FolderOf(AssetKind kind) => kind switch
    {
        AssetKind.Art => "art",
        AssetKind.Audio => "audio",
        AssetKind.Video => "video",
        _ => "fonts",
    };
}
