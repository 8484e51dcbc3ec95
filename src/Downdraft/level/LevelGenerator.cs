using System.Numerics;
using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>
/// Builds the shaft below the egg a level at a time: the level's blocks, drawn from its templates
/// and dressed with its wall picture, then the level-change block, then the first block of the
/// next level. It runs one level ahead of <see cref="Progression"/>, and removes the blocks that
/// have scrolled out at the top. It never moves anything: the scroller moves the level parent.
/// </summary>
public sealed class LevelGenerator : Component
{
    public References refs = new();

    /// <summary>The blocks in the shaft, oldest first; the scene puts the block on screen at its opening here.</summary>
    public List<GameObject> spawnedBlocks = [];

    /// <summary>Template of the block between two levels.</summary>
    public GameObject levelChangeBlock = null!;
    public int prevBlock = -1;

    /// <summary>Index of the level whose blocks are being spawned.</summary>
    public int currentSpawnLevel;

    /// <summary>The first block comes this much higher (world units, whatever the screen) than a full screen below the scene's own block.</summary>
    public const float FIRST_BLOCK_RISE = 640f;

    // Set when the scene gave no block to start below: the first one then sits a screen below the
    // level parent's origin, and the second a full screen below it, with no rise.
    private bool stackedOnOrigin;

    public void spawn()
    {
        var template = getRandomBlockTemplate();
        var y = getSpawnPosition();
        var instance = Place(template, y);
        var block = instance.GetComponentInChildren<LevelBlock>();
        block?.changeWallImage(Level(currentSpawnLevel).wallImageID);

        // Again after the wall change, and at the template's own scale whatever the parent's.
        instance.transform.position = new Vector3(X(), y, 0f);
        instance.transform.localScale = template.transform.localScale;
        spawnedBlocks.Add(instance);
    }

    /// <summary>The rest of the level being spawned, its level-change block, and the first block of the next.</summary>
    public void spawnFullLevelBlocks()
    {
        for (var i = 0; i < Level(currentSpawnLevel).stepsInLevel - 1; i++)
        {
            spawn();
        }

        currentSpawnLevel += 1;
        spawnLevelChangeBlock();
        spawn();
    }

    public void spawnLevelChangeBlock()
    {
        // The label is set on the template, so the instance made from it carries it.
        var change = levelChangeBlock.GetComponentInChildren<LevelChangeBlock>(includeInactive: true);
        change!.init(refs.progression.currentLevel + 2);
        var y = getSpawnPosition();
        var instance = Place(levelChangeBlock, y);
        instance.transform.position = new Vector3(X(), y, 0f);
        instance.transform.localScale = levelChangeBlock.transform.localScale;
        spawnedBlocks.Add(instance);
    }

    /// <summary>The next template of the level being spawned, never at the index used last.</summary>
    public GameObject getRandomBlockTemplate()
    {
        var templates = Level(currentSpawnLevel).levelTemplates;

        // The loader refuses a level with fewer than two templates; one alone must not hang the draw.
        if (templates.Count < 2)
        {
            prevBlock = 0;
            return templates[0];
        }

        var i = prevBlock;
        while (i == prevBlock)
        {
            i = Engine.Random.Range(0, templates.Count);
        }

        prevBlock = i;
        return templates[i];
    }

    /// <summary>World y of the next block: a screen below the last one (the first one 640 higher).</summary>
    public float getSpawnPosition()
    {
        float h = Screen.height;
        if (spawnedBlocks.Count == 0)
        {
            stackedOnOrigin = true;
            return refs.levelParent.position.Y - h;
        }

        var last = spawnedBlocks[^1].transform.position.Y;
        return spawnedBlocks.Count == 1 && !stackedOnOrigin ? last - h + FIRST_BLOCK_RISE : last - h;
    }

    protected override void OnEnable()
    {
        EventManager.Connect<EventDestroyBall>(onEventDestroyBlock);
        EventManager.Connect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, progressionLevelCompleted);
    }

    protected override void OnDisable()
    {
        EventManager.Disconnect<EventDestroyBall>(onEventDestroyBlock);
        EventManager.Disconnect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, progressionLevelCompleted);
    }

    protected override void Start()
    {
        prevBlock = -1;
        spawn();
        spawnFullLevelBlocks();
    }

    private void onEventDestroyBlock(EventDestroyBall evt)
    {
        spawnedBlocks.Remove(evt.destroyedObject);

        // A block can name itself more than once; destroying it again does nothing.
        Destroy(evt.destroyedObject);
    }

    // The player has entered the next level; its first block is already waiting.
    private void progressionLevelCompleted() => spawnFullLevelBlocks();

    private GameObject Place(GameObject template, float y)
    {
        var instance = Instantiate(template, refs.levelParent, worldPositionStays: true);
        instance.transform.position = new Vector3(X(), y, 0f);
        instance.transform.rotationZ = 0f;
        return instance;
    }

    private float X() => Screen.width / 2;

    private LevelData Level(int index) => refs.progression.refs.levels[index];

    public sealed class References
    {
        /// <summary>The object the scroller moves; every block is made under it.</summary>
        public Transform levelParent = null!;
        public Progression progression = null!;
    }
}
