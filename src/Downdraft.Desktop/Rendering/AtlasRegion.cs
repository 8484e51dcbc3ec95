using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Rendering;

/// <summary>A picture's pixels on an atlas page; <see cref="Page"/> is null when there are none. <see cref="Opaque"/>: no pixel lets anything through.</summary>
public readonly record struct AtlasRegion(Texture2D? Page, XnaRectangle Source, bool Opaque = false)
{
    public bool IsEmpty => Page is null;
}
