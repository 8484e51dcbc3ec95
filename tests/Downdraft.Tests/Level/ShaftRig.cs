/*
 * Builds a small game scene in code for the level tests and keeps its parts in public fields, so a
 * test can reach in and change them. Levels makes the level data from block counts, and Build
 * takes that data, creates the objects and connects their references by hand. Factory supplies the
 * block templates for both, using made-up sprites in place of image files. Build has to finish
 * before the scene runs a frame, since it adds components first and fills in their references
 * afterwards.
 */
using System.Numerics;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Tests.Level;

/// <summary>
/// The shaft of the game scene: the canvas, the level parent with its scroller and the block of
/// the scene at its origin, the generator, the progression with its HUD, the score keeper and the
/// state machine (never awake: the tests set its state). Levels are made from the valid test
/// map, one template per name, and an instance is named after its template.
/// </summary>
internal sealed class ShaftRig
{
    /// <summary>
    /// Answers any name with a new sprite of that name, so no lookup fails and two calls for one
    /// name give two separate objects.
    /// </summary>
    public static readonly Func<string, Sprite?> AnySprite = static name => new Sprite(name);

    /// <summary>
    /// These fields are null until Build fills them; a rig made with the constructor alone is not
    /// usable.
    /// </summary>
    public GameObject canvas = null!;
    public GameObject levelParent = null!;
    public GameObject sceneBlock = null!;
    public LevelScroller scroller = null!;
    public LevelGenerator generator = null!;
    public Progression progression = null!;
    public ProgressionUI ui = null!;
    public GameManager game = null!;
    public ScoreManager score = null!;
    public GameObject levelChange = null!;

    /// <summary>Levels with these block counts, each with <paramref name="templatesPerLevel"/> templates named "L{level}t{index}".</summary>
    public static LevelList Levels(int[] steps, int templatesPerLevel = 2, int loopStart = 0)
    {
        var factory = Factory();
        var layout = BlockLayout.FromMap(TiledMapReader.Read(MapJson.Valid().ToJsonString(), "test.tmj"));
        // Level numbers and template names count from 1, template indexes from 0: the second
        // level's first template is "L2t0". The wall image wraps round the three in Graphics, so
        // the fourth level uses index 0 again. Red rises by 0.1 a level, which lets a test tell
        // the levels' backgrounds apart.
        return new LevelList(
            steps.Select((n, i) => new LevelData
            {
                level = i + 1,
                stepsInLevel = n,
                wallImageID = i % Graphics.wallImages.Count,
                levelTemplates = [.. Enumerable.Range(0, templatesPerLevel).Select(t => factory.Create(layout, $"L{i + 1}t{t}"))],
                backgroundColor = new RgbaColor(i / 10f, 0.5f, 0.5f),
            }),
            loopStart);
    }

    /// <summary>
    /// Shared by every rig and factory, so a test that changed it would affect the others.
    /// </summary>
    public static readonly LevelGraphics Graphics = new() { wallImages = [new Sprite("wall_1"), new Sprite("wall_2"), new Sprite("wall_3")] };

    /// <summary>
    /// Each call makes a new factory with its own burst template; only Graphics is shared between
    /// them.
    /// </summary>
    public static BlockTemplateFactory Factory() => new(AnySprite, Graphics, StarBurst());

    public static GameObject StarBurst()
    {
        var burst = GameObject.CreateTemplate("StarBurst");
        burst.AddComponent<ParticleSystem>().deactivateWhenDone = true;
        return burst;
    }

    public static ShaftRig Build(Scene scene, LevelList levels)
    {
        var rig = new ShaftRig();
        rig.canvas = scene.CreateObject("Canvas");
        rig.canvas.AddComponent<RectTransform>();
        var canvasComponent = rig.canvas.AddComponent<Canvas>();

        // Created inactive so that the state machine does not run and currentState keeps what a
        // test writes. The component can still be referenced by the score keeper and the scroller.
        var gameObject = scene.CreateObject("GameManager", active: false);
        rig.game = gameObject.AddComponent<GameManager>();
        var scoreObject = scene.CreateObject("ScoreManager");
        rig.score = scoreObject.AddComponent<ScoreManager>();
        rig.score.refs.scoreLabel = scoreObject.AddComponent<Text>();
        rig.score.refs.gameManager = rig.game;

        var hud = rig.canvas.AddChild("HUD");
        rig.ui = hud.AddComponent<ProgressionUI>();
        rig.ui.refs.highScoreIcon = hud.AddChild("BestIcon").AddComponent<Image>();
        rig.ui.refs.levelIcon = hud.AddChild("LevelIcon").AddComponent<Image>();
        rig.ui.refs.roundScoreLabel = hud.AddChild("Score").AddComponent<Text>();
        rig.ui.refs.highScoreLabel = hud.AddChild("Best").AddComponent<Text>();
        rig.ui.refs.levelLabel = hud.AddChild("Level").AddComponent<Text>();
        rig.ui.refs.progressionSlider = hud.AddChild("Bar").AddComponent<Image>();
        rig.ui.refs.scoreManager = rig.score;
        rig.progression = scene.CreateObject("Progression").AddComponent<Progression>();
        rig.progression.refs.UI = rig.ui;
        rig.progression.refs.levels = levels;

        rig.levelParent = rig.canvas.AddChild("Level");
        rig.sceneBlock = rig.levelParent.AddChild("SceneBlock");
        var line = GameObject.CreateTemplate("HighScoreLine");
        // An arbitrary height that differs from zero, so a test can tell a line left at its
        // template's place from one that was moved.
        line.transform.localPosition = new Vector3(0f, 123f, 0f);
        rig.scroller = rig.levelParent.AddComponent<LevelScroller>();
        rig.scroller.refs.canvas = canvasComponent;
        rig.scroller.refs.gameManager = rig.game;
        rig.scroller.refs.progression = rig.progression;
        rig.scroller.refs.highScoreLineTemplate = line;
        rig.scroller.refs.scoreManager = rig.score;

        // The rig and the generator hold the same block, so a test can compare a spawned block
        // with it.
        rig.levelChange = Factory().CreateLevelChangeBlock();
        rig.generator = scene.CreateObject("LevelGenerator").AddComponent<LevelGenerator>();
        rig.generator.refs.levelParent = rig.levelParent.transform;
        rig.generator.refs.progression = rig.progression;
        rig.generator.levelChangeBlock = rig.levelChange;
        // The scene's own block has to be the first entry, because Spawned leaves out index 0
        // without looking at what it is.
        rig.generator.spawnedBlocks.Add(rig.sceneBlock);
        return rig;
    }

    /// <summary>The blocks the generator holds, by template name, the scene's block left out.</summary>
    public List<string> Spawned() => [.. generator.spawnedBlocks.Skip(1).Select(b => b.name)];

    /// <summary>
    /// Read from the scroller at each call, so comparing it before and after a step shows a change.
    /// </summary>
    public float DropSpeed => scroller.refs.DROP_SPEED;
}
