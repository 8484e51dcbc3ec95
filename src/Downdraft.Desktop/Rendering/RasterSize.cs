namespace Downdraft.Desktop.Rendering;

/// <summary>
/// The pixel sizes vector art is rasterized at: the drawn size rounded up to the next step of a
/// short ladder (powers of two and one and a half times them), so a picture that grows or
/// shrinks is rasterized again only when it crosses a step and is never drawn more than one and
/// a half times smaller than its pixels.
/// </summary>
public static class RasterSize
{
    public const int Smallest = 4;
    public const int Largest = 4096;

    public static int Step(float drawn)
    {
        if (!(drawn > Smallest))
        {
            return Smallest;
        }

        var step = Smallest;
        while (step < drawn && step < Largest)
        {
            // 4, 6, 8, 12, 16, 24, 32, 48, ...
            step = IsPowerOfTwo(step) ? step + (step / 2) : (step / 3) * 4;
        }

        return Math.Min(step, Largest);
    }

    private static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;
}
