namespace Downdraft.Platform;

/// <summary>The logical screen in pixels, fixed when the game starts; the window only scales it.</summary>
public sealed class Screen(int width, int height)
{
    public int width { get; } = width;

    public int height { get; } = height;
}
