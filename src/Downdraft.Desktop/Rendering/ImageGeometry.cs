using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// The part of a UI picture that is drawn, worked out in its own rectangle before rotation:
/// <see cref="Min"/>/<see cref="Max"/> are offsets from the pivot (y up), and
/// <see cref="UvMin"/>/<see cref="UvMax"/> the share of the picture shown (0..1, v up), after the
/// kept aspect, the fill and the mirroring.
/// </summary>
public readonly record struct ImageGeometry(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax, bool FlipX)
{
    public Vector2 Size => Max - Min;

    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;

    /// <param name="size">The rectangle's drawn size.</param>
    /// <param name="pivot">The pivot, 0..1 on each axis.</param>
    /// <param name="pictureAspect">Width over height of the picture; 0 when unknown (a plain colour).</param>
    public static ImageGeometry Of(Vector2 size, Vector2 pivot, float pictureAspect, bool preserveAspect, bool filled, FillMethod method, int origin, float amount, bool flipX)
    {
        var min = new Vector2(-pivot.X * size.X, -pivot.Y * size.Y);
        var max = min + size;
        if (preserveAspect && pictureAspect > 0 && size.X > 0 && size.Y > 0)
        {
            // The largest rectangle of the picture's shape that fits, centred in the element's.
            var centre = (min + max) / 2;
            var fitted = size.X / size.Y > pictureAspect ? new Vector2(size.Y * pictureAspect, size.Y) : new Vector2(size.X, size.X / pictureAspect);
            min = centre - (fitted / 2);
            max = centre + (fitted / 2);
        }

        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        if (filled)
        {
            amount = Math.Clamp(amount, 0f, 1f);
            if (method == FillMethod.Horizontal)
            {
                var w = (max.X - min.X) * amount;
                if (origin == 0)
                {
                    max.X = min.X + w;
                    uvMax.X = amount;
                }
                else
                {
                    min.X = max.X - w;
                    uvMin.X = 1 - amount;
                }
            }
            else
            {
                var h = (max.Y - min.Y) * amount;
                if (origin == 0)
                {
                    max.Y = min.Y + h;
                    uvMax.Y = amount;
                }
                else
                {
                    min.Y = max.Y - h;
                    uvMin.Y = 1 - amount;
                }
            }
        }

        if (flipX)
        {
            // The picture is mirrored inside the rectangle: its left edge shows the picture's right.
            (uvMin.X, uvMax.X) = (1 - uvMax.X, 1 - uvMin.X);
        }

        return new ImageGeometry(min, max, uvMin, uvMax, flipX);
    }
}
