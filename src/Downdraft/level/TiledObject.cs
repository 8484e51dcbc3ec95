using System.Globalization;

namespace Downdraft.Level;

/// <summary>
/// An object of a Tiled object layer. Positions are map pixels with y pointing down; a rectangle's
/// or ellipse's (x, y) is its top-left corner, a point's is the point itself.
/// </summary>
public sealed class TiledObject
{
    public int id;

    public string name = "";

    public float x;

    public float y;

    public float width;

    public float height;

    /// <summary>Degrees clockwise about (x, y), as Tiled stores it.</summary>
    public float rotation;

    public bool ellipse;

    public bool point;

    /// <summary>Custom properties by name: string, bool, or double for Tiled's int and float.</summary>
    public Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public bool IsRectangle => !ellipse && !point;

    public float CentreX => x + (width / 2f);

    public float CentreY => y + (height / 2f);

    /// <summary>How faults name the object: its id, and its name when it has one.</summary>
    public string Label => name.Length == 0
        ? "object " + id.ToString(CultureInfo.InvariantCulture)
        : "object " + id.ToString(CultureInfo.InvariantCulture) + " '" + name + "'";
}
