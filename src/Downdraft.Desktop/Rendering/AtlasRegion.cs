using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// A picture's pixels on an atlas page; <see cref="Page"/> is null when there are none.
/// <see cref="Opaque"/>: no pixel lets anything through; <see cref="OpaqueColumns"/>: the widest
/// run of the source's columns (from, to exclusive, counted from its left) where none does.
/// </summary>
public readonly record struct AtlasRegion(Texture2D? Page, XnaRectangle Source, bool Opaque = false, (int From, int To) OpaqueColumns = default)
{
    public bool IsEmpty => Page is null;
}
