using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>One level of the shaft as authored: its number, length, wall picture, block templates and colour.</summary>
public sealed class LevelData
{
    /// <summary>The level's number as the player sees it (1 for the first).</summary>
    public int level;

    /// <summary>Blocks in the level: its length for the scroller and its block count for the generator.</summary>
    public int stepsInLevel;

    /// <summary>Index into <see cref="LevelGraphics.wallImages"/>, shown on both walls of every block.</summary>
    public int wallImageID;

    /// <summary>The block templates; the generator never repeats an index, so there are at least two.</summary>
    public List<GameObject> levelTemplates = [];

    public RgbaColor backgroundColor = RgbaColor.White;

    /// <summary>A copy that shares the templates, numbered <paramref name="number"/>.</summary>
    public LevelData CopyAs(int number) => new()
    {
        level = number,
        stepsInLevel = stepsInLevel,
        wallImageID = wallImageID,
        levelTemplates = levelTemplates,
        backgroundColor = backgroundColor,
    };
}
