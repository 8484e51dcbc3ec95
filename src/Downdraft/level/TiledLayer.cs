namespace Downdraft.Level;

/// <summary>A layer of a Tiled map; only object layers ("objectgroup") carry objects.</summary>
public sealed class TiledLayer
{
    public string name = "";

    /// <summary>Tiled's layer type: "objectgroup", "tilelayer", "imagelayer" or "group".</summary>
    public string type = "";

    public List<TiledObject> objects = [];

    public bool IsObjectLayer => type == "objectgroup";
}
