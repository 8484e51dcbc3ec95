/*
 * Supplies block maps as JSON trees that a test can change and then write out as a .tmj file.
 * Valid parses a new tree at each call, so changes never reach another test's map. Objects, Hazard
 * and Star hand out nodes inside that tree, and SetProperty edits an object in place, so a change
 * shows in the text of the whole map.
 */
using System.Text.Json.Nodes;

namespace Downdraft.Tests.Level;

/// <summary>
/// A valid block map in Tiled's JSON format, to be broken one fault at a time: two walls, a bar
/// sliding across the column (object 3 "bar") and a star in the column (object 4 "star").
/// </summary>
internal static class MapJson
{
    /// <summary>
    /// The map measures 27 x 40 = 1080 by 48 x 40 = 1920. The bar's x is its left edge, so its
    /// centre starts at 390 + 150 = 540, the middle of the map.
    /// </summary>
    public static JsonObject Valid() => (JsonObject)JsonNode.Parse("""
        {
          "type": "map", "orientation": "orthogonal", "infinite": false, "renderorder": "right-down",
          "width": 27, "height": 48, "tilewidth": 40, "tileheight": 40,
          "layers": [
            { "id": 1, "name": "walls", "type": "objectgroup", "objects": [
              { "id": 1, "name": "left", "x": 0, "y": 0, "width": 120, "height": 1920, "rotation": 0, "visible": true },
              { "id": 2, "name": "right", "x": 960, "y": 0, "width": 120, "height": 1920, "rotation": 0, "visible": true } ] },
            { "id": 2, "name": "hazards", "type": "objectgroup", "objects": [
              { "id": 3, "name": "bar", "x": 390, "y": 900, "width": 300, "height": 60, "rotation": 0, "visible": true,
                "properties": [
                  { "name": "kind", "type": "string", "value": "bar" },
                  { "name": "motion", "type": "string", "value": "pong" },
                  { "name": "duration", "type": "float", "value": 2 },
                  { "name": "start", "type": "float", "value": 150 },
                  { "name": "end", "type": "float", "value": 930 },
                  { "name": "ease", "type": "string", "value": "InOutSine" } ] } ] },
            { "id": 3, "name": "stars", "type": "objectgroup", "objects": [
              { "id": 4, "name": "star", "x": 540, "y": 400, "width": 0, "height": 0, "point": true, "rotation": 0, "visible": true } ] }
          ]
        }
        """)!;

    /// <summary>
    /// Returns the layer's own array, so clearing it empties the layer. An unknown layer name
    /// throws.
    /// </summary>
    public static JsonArray Objects(JsonObject map, string layer) =>
        map["layers"]!.AsArray().First(l => (string?)l!["name"] == layer)!["objects"]!.AsArray();

    /// <summary>
    /// Needs at least one object left in the layer; after a Clear the index throws.
    /// </summary>
    public static JsonObject Hazard(JsonObject map) => (JsonObject)Objects(map, "hazards")[0]!;

    public static JsonObject Star(JsonObject map) => (JsonObject)Objects(map, "stars")[0]!;

    /// <summary>Sets, replaces or (with null) removes a custom property of a map object.</summary>
    public static void SetProperty(JsonObject obj, string name, JsonNode? value, string type = "float")
    {
        // An object without properties, such as the star, gets a new array, which must be attached
        // to become part of the map.
        var props = obj["properties"] as JsonArray ?? [];
        obj["properties"] = props;
        // The old entry goes before the new one is added, so a name that occurs once stays single,
        // though it moves to the end of the list.
        var existing = props.FirstOrDefault(p => (string?)p!["name"] == name);
        if (existing is not null)
        {
            props.Remove(existing);
        }

        if (value is not null)
        {
            props.Add(new JsonObject { ["name"] = name, ["type"] = type, ["value"] = value });
        }
    }
}
