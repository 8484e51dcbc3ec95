namespace Downdraft.Level;

/// <summary>An orthogonal map in Tiled's JSON format, as far as the game reads it: its size and object layers.</summary>
public sealed class TiledMap
{
    /// <summary>The file the map was read from, as named to the reader; faults name it.</summary>
    public string file = "";

    /// <summary>Map size in tiles.</summary>
    public int width;

    public int height;

    public int tilewidth;

    public int tileheight;

    /// <summary>Layers in file order; tile layers are kept by name only, with no objects.</summary>
    public List<TiledLayer> layers = [];

    public int PixelWidth => width * tilewidth;

    public int PixelHeight => height * tileheight;

    public TiledLayer? Layer(string name) => layers.Find(l => l.name == name);
}
