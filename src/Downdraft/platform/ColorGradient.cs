namespace Downdraft.Platform;

/// <summary>A colour that runs from <paramref name="start"/> to <paramref name="end"/> in a straight line over 0..1.</summary>
public readonly record struct ColorGradient(RgbaColor start, RgbaColor end)
{
    /// <summary>Leaves a colour as it is: white all the way.</summary>
    public static ColorGradient None => new(RgbaColor.White, RgbaColor.White);

    public RgbaColor Evaluate(float t) => RgbaColor.Lerp(start, end, t);
}
