using System.Globalization;
using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// Reads the block maps, which designers draw in Tiled and save as JSON (.tmj). Only what the game
/// uses is read: the map's size, its layers and their objects with custom properties. Every fault
/// found is reported at once, naming the file and the object.
/// </summary>
public static class TiledMapReader
{
    /// <summary>Bounds of what a block map may hold; a block is one screen, with a few dozen objects.</summary>
    public const int MAX_LAYERS = 16;

    /// <summary>
    /// Counted per object layer, not over the whole map.
    /// </summary>
    public const int MAX_OBJECTS = 256;

    /// <summary>
    /// Counted per object.
    /// </summary>
    public const int MAX_PROPERTIES = 32;

    /// <summary>The largest tile count of a side, and the largest tile.</summary>
    public const int MAX_TILES = 4096;

    /// <summary>
    /// At both limits a side is 4096 * 1024 = 4,194,304 pixels, so PixelWidth and PixelHeight stay
    /// well inside an int.
    /// </summary>
    public const int MAX_TILE_SIZE = 1024;

    /// <summary>Positions and sizes in map pixels lie within this distance of the map.</summary>
    public const float MAX_COORDINATE = 100_000f;

    /// <summary>
    /// The path only locates the file; displayName, when given, is what faults and TiledMap.file
    /// show instead.
    /// </summary>
    public static TiledMap ReadFile(string path, string? displayName = null)
    {
        var name = displayName ?? path;
        var json = AuthoredJson.ReadText(path, name);
        return Read(json, name);
    }

    public static TiledMap Read(string json, string file)
    {
        var document = AuthoredJson.Parse(json, file);
        // JsonElements are views into the document, so the whole walk must finish before it is
        // disposed. The map holds only strings, numbers and flags taken out of it, and outlives
        // it.
        using (document)
        {
            var faults = new FaultList(file);
            var map = ReadMap(document.RootElement, file, faults);
            // Must come before the return: after a fault the map may hold zeros or lack layers and
            // objects.
            faults.ThrowIfAny();
            return map;
        }
    }

    private static TiledMap ReadMap(JsonElement root, string file, FaultList faults)
    {
        var map = new TiledMap { file = file };
        if (root.ValueKind != JsonValueKind.Object)
        {
            // Stops here because TryGetProperty throws on an element that is not an object.
            faults.Add("is not a Tiled map (expected a JSON object)");
            return map;
        }

        // A missing type passes, and only a different one, such as "tileset", is a fault. The
        // orientation below is stricter: it must be present.
        if (Text(root, "type") is { } type && type != "map")
        {
            faults.Add($"is a Tiled '{type}', not a map");
        }

        var orientation = Text(root, "orientation");
        if (orientation != "orthogonal")
        {
            faults.Add($"map orientation is '{orientation ?? "missing"}'; blocks are orthogonal maps");
        }

        if (root.TryGetProperty("infinite", out var infinite) && infinite.ValueKind == JsonValueKind.True)
        {
            faults.Add("is an infinite map; blocks have a fixed size");
        }

        map.width = AuthoredJson.Int(root, "width", "map", faults, 1, MAX_TILES) ?? 0;
        map.height = AuthoredJson.Int(root, "height", "map", faults, 1, MAX_TILES) ?? 0;
        map.tilewidth = AuthoredJson.Int(root, "tilewidth", "map", faults, 1, MAX_TILE_SIZE) ?? 0;
        map.tileheight = AuthoredJson.Int(root, "tileheight", "map", faults, 1, MAX_TILE_SIZE) ?? 0;

        if (AuthoredJson.List(root, "layers", "map", faults, 0, MAX_LAYERS) is not { } layers)
        {
            return map;
        }

        // Shared by all layers of the map, so an id repeated in two different layers is caught as
        // well.
        var ids = new HashSet<int>();
        var layerIndex = 0;
        foreach (var layerElement in layers.EnumerateArray())
        {
            if (layerElement.ValueKind != JsonValueKind.Object)
            {
                // The index goes up once on either path, here or below, so the number in a fault
                // is the element's zero-based place in the file even after bad entries.
                faults.Add($"layers[{layerIndex++}] must be a layer (an object), not {AuthoredJson.Describe(layerElement)}");
                continue;
            }

            layerIndex++;
            var layer = new TiledLayer
            {
                name = Text(layerElement, "name") ?? "",
                type = Text(layerElement, "type") ?? "",
            };
            map.layers.Add(layer);
            // The layer is already in the map at this point, so it can be found by name even
            // without objects. The type is tested first, so "objects" is not looked at in other
            // kinds of layer.
            if (!layer.IsObjectLayer || AuthoredJson.List(layerElement, "objects", $"layer '{layer.name}'", faults, 0, MAX_OBJECTS) is not { } objects)
            {
                continue;
            }

            var objectIndex = 0;
            foreach (var objectElement in objects.EnumerateArray())
            {
                if (objectElement.ValueKind != JsonValueKind.Object)
                {
                    faults.Add($"layer '{layer.name}': objects[{objectIndex++}] must be an object, not {AuthoredJson.Describe(objectElement)}");
                    continue;
                }

                objectIndex++;
                var obj = ReadObject(objectElement, layer.name, faults);
                // An id of 0 means ReadObject has already reported it; without this test, two
                // objects lacking ids would also be reported as duplicates.
                if (obj.id > 0 && !ids.Add(obj.id))
                {
                    faults.Add($"{obj.Label} in layer '{layer.name}': the id is used twice");
                }

                layer.objects.Add(obj);
            }
        }

        return map;
    }

    private static TiledObject ReadObject(JsonElement element, string layerName, FaultList faults)
    {
        // The kind is tested before TryGetInt32, which throws on anything but a number. A missing
        // id, a text or a fraction such as 1.5 ends as 0 and is reported below.
        var obj = new TiledObject
        {
            id = element.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var idValue) ? idValue : 0,
            name = Text(element, "name") ?? "",
        };
        var where = $"{obj.Label} in layer '{layerName}'";
        if (obj.id <= 0)
        {
            // Looks the id up again to tell a wrong value, such as -3 or "a", from a missing one,
            // which has nothing to describe.
            faults.Add(element.TryGetProperty("id", out id)
                ? $"{where}: \"id\" must be a positive whole number, not {AuthoredJson.Describe(id)}"
                : $"{where}: has no positive id");
        }

        // Position is required, while size and rotation may be left out and then count as 0.
        obj.x = Number(element, "x", where, faults);
        obj.y = Number(element, "y", where, faults);
        obj.width = OptionalNumber(element, "width", where, faults);
        obj.height = OptionalNumber(element, "height", where, faults);
        obj.rotation = OptionalNumber(element, "rotation", where, faults);
        obj.ellipse = AuthoredJson.Flag(element, "ellipse", where, faults, absent: false) ?? false;
        obj.point = AuthoredJson.Flag(element, "point", where, faults, absent: false) ?? false;
        // Presence alone counts, whatever the value. The object is still read to its end, so its
        // other faults show up in the same report.
        if (element.TryGetProperty("polygon", out _) || element.TryGetProperty("polyline", out _) || element.TryGetProperty("text", out _) || element.TryGetProperty("gid", out _))
        {
            faults.Add($"{where}: only rectangles, ellipses and points are read (polygons, polylines, texts and tile objects are not)");
        }

        // The presence test makes the list optional: List is asked only when there is something to
        // check.
        if (element.TryGetProperty("properties", out _) && AuthoredJson.List(element, "properties", where, faults, 0, MAX_PROPERTIES) is { } props)
        {
            foreach (var prop in props.EnumerateArray())
            {
                if (prop.ValueKind != JsonValueKind.Object)
                {
                    faults.Add($"{where}: a custom property must be an object with a name, a type and a value, not {AuthoredJson.Describe(prop)}");
                    continue;
                }

                ReadProperty(prop, obj, where, faults);
            }
        }

        return obj;
    }

    private static void ReadProperty(JsonElement prop, TiledObject obj, string where, FaultList faults)
    {
        var name = Text(prop, "name");
        if (string.IsNullOrEmpty(name) || !prop.TryGetProperty("value", out var value))
        {
            faults.Add($"{where}: a custom property without a name or value");
            return;
        }

        // Without a type the property counts as a string, so a bare number with no type is
        // refused.
        var type = Text(prop, "type") ?? "string";
        // Numbers of both types are boxed as double, so code that takes one out must cast to
        // double; a cast to int would throw. A JSON null or another type, such as "color", falls
        // through to null and is reported.
        object? read = type switch
        {
            "string" when value.ValueKind == JsonValueKind.String => value.GetString()!,
            "int" or "float" when value.ValueKind == JsonValueKind.Number && Math.Abs(value.GetDouble()) <= MAX_COORDINATE => value.GetDouble(),
            "bool" when value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
            _ => null,
        };
        if (read is null)
        {
            faults.Add($"{where}: property '{name}' of type '{type}' is not read (use string, int, float or bool with a matching value; numbers from {-MAX_COORDINATE} to {MAX_COORDINATE}); it is {AuthoredJson.Describe(value)}");
            return;
        }

        // TryAdd leaves the first value in place when the name comes again.
        if (!obj.properties.TryAdd(name, read))
        {
            faults.Add($"{where}: property '{name}' is given twice");
        }
    }

    /// <summary>
    /// Gives null alike for a missing field and one that is not a string, and records no fault; the
    /// caller decides whether that matters.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Number(JsonElement element, string name, string where, FaultList faults)
    {
        // Both ends of the range are allowed. The bound also stops a literal too large for a
        // double, such as 1e999, which is read as infinity.
        if (element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && Math.Abs(v.GetDouble()) <= MAX_COORDINATE)
        {
            return (float)v.GetDouble();
        }

        faults.Add(element.TryGetProperty(name, out v)
            ? $"{where}: '{name}' must be a number from {-MAX_COORDINATE} to {MAX_COORDINATE}, not {AuthoredJson.Describe(v)}"
            : $"{where}: '{name}' is missing; it is a number");
        return 0f;
    }

    /// <summary>
    /// Only absence is forgiven: a field that is present but wrong, such as "width": "12", still
    /// goes through Number and is reported.
    /// </summary>
    private static float OptionalNumber(JsonElement element, string name, string where, FaultList faults) =>
        element.TryGetProperty(name, out _) ? Number(element, name, where, faults) : 0f;

    /// <summary>Formats a number for a fault message the way a designer typed it.</summary>
    internal static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
