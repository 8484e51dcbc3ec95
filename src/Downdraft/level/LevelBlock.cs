using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>An ordinary shaft block: the level's wall picture on both walls, and at most one of its stars.</summary>
public sealed class LevelBlock : Component
{
    public References refs = new();

    /// <summary>Called by the generator right after it has made the block.</summary>
    public void changeWallImage(int index)
    {
        var sprite = refs.wallGraphics!.wallImages[index];
        refs.leftWall!.sprite = sprite;
        refs.rightWall!.sprite = sprite;
    }

    protected override void Start()
    {
        foreach (var star in refs.collectables)
        {
            star.SetActive(false);
        }

        // Half the blocks show a star, never more than one.
        if (Utils.getRandom(0, 2) == 1)
        {
            var n = refs.collectables.Count;
            var index = n < 2 ? 0 : Utils.getRandom(0, n);
            refs.collectables[index].SetActive(true);
        }
    }

    public sealed class References
    {
        /// <summary>The block's stars; at least one (the loader refuses a block without).</summary>
        public List<GameObject> collectables = [];

        public LevelGraphics? wallGraphics;

        public Image? leftWall;

        public Image? rightWall;
    }
}
