using Downdraft.Desktop.Hosting;

namespace Downdraft.Desktop.Assets;

/// <summary>
/// Assets of one kind read once by name and kept. One that is missing or cannot be read is
/// warned about once, saying what becomes of it, and stays null. Faults that are not the
/// asset's (<paramref name="notTheAssets"/>, such as no sound device) pass through uncached.
/// </summary>
public sealed class AssetMemo<T>(IAssetSource assets, AssetKind kind, HostLog log, string consequence, Func<AssetData, T> read, Func<Exception, bool>? notTheAssets = null)
    where T : class
{
    private readonly Dictionary<string, T?> known = [];

    public IEnumerable<T> Loaded => known.Values.OfType<T>();

    public T? Get(string name)
    {
        if (known.TryGetValue(name, out var value))
        {
            return value;
        }

        var found = assets.Find(kind, name);
        if (found is null)
        {
            log.Warning($"{Noun(kind)} '{name}' has no file (looked in {Folder(kind)}/ for {name}.{Formats(kind)}); {consequence}");
        }
        else
        {
            try
            {
                value = read(found);
            }
            catch (Exception e) when (e is not OutOfMemoryException && notTheAssets?.Invoke(e) != true)
            {
                log.Warning($"{found.Origin}: cannot read this {Noun(kind)} ({e.Message}); {consequence}");
            }
        }

        known[name] = value;
        return value;
    }

    /// <summary>Keeps an asset read elsewhere (on another thread, say) under its name.</summary>
    public void Put(string name, T value) => known[name] = value;

    public void Clear() => known.Clear();

    private static string Noun(AssetKind kind) => kind switch
    {
        AssetKind.Art => "picture",
        AssetKind.Audio => "sound",
        AssetKind.Video => "video",
        _ => "font",
    };

    private static string Folder(AssetKind kind) => AssetFolder.FolderOf(kind);

    private static string Formats(AssetKind kind) => string.Join(" or .", AssetFolder.Formats(kind));
}
