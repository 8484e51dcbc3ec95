using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>The wall pictures the levels choose from by index.</summary>
public sealed class LevelGraphics
{
    public List<Sprite> wallImages = [];
}
