/*
 * Builds the objects of a screen: Canvas makes a root in the scene, and the other factories hang
 * children under a given parent. Image, Panel and Label each start from Rect, which sets position
 * and size, then add their own component and return it, so callers can go on styling it. Only
 * sprite lookups need the asset catalog, so the rest is static.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>Small helpers that make UI elements in canvas units (1080 x 1920 reference, y up, origin at the centre).</summary>
internal sealed class UiBuilder(AssetCatalog assets)
{
    public AssetCatalog Assets => assets;

    public Sprite Sprite(string name) => assets.Sprite(name);

    /// <summary>
    /// The active flag goes to AddChild, so an element made hidden is already inactive when its
    /// components are added.
    /// </summary>
    public static GameObject Rect(GameObject parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var go = parent.AddChild(name, active);
        go.transform.localPosition = new Vector3(x, y, 0f);
        var rect = go.AddComponent<RectTransform>();
        rect.width = w;
        rect.height = h;
        return go;
    }

    public Image Image(GameObject parent, string name, string sprite, float x, float y, float w, float h, bool active = true)
    {
        var go = Rect(parent, name, x, y, w, h, active);
        var image = go.AddComponent<Image>();
        image.sprite = Sprite(sprite);
        return image;
    }

    public static Image Panel(GameObject parent, string name, RgbaColor color, float x, float y, float w, float h, bool active = true)
    {
        var go = Rect(parent, name, x, y, w, h, active);
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, float x, float y, float size, float w = 1000f, TextAlignment align = TextAlignment.Center, bool active = true)
    {
        // The box height follows from the font size: size 50 gives a box 65 high.
        var go = Rect(parent, name, x, y, w, size * 1.3f, active);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = align;
        label.outline = new RgbaColor(0.08f, 0.1f, 0.2f, 0.85f);
        // The outline grows with the text but never drops below 2: size 84 gives 5.25, while size
        // 30 would give 1.875 and gets 2.
        label.outlineWidth = MathF.Max(2f, size / 16f);
        return label;
    }

    public static GameObject Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }
}
