using System.Numerics;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;
using Downdraft.Tweens;

namespace Downdraft.Scenes;

/// <summary>The shaft: the level parent with its scroller and generator, the block remover, the level banner and colours.</summary>
internal sealed class ShaftRig
{
    private readonly GameContent content;
    private readonly SpriteRenderer backdrop;
    private TweenNewLevel? banner;

    public ShaftRig(GameObject canvas, UiBuilder ui, GameContent content, SpriteRenderer backdrop, int screenHeight)
    {
        this.content = content;
        this.backdrop = backdrop;
        LevelParent = UiBuilder.Rect(canvas, "Level", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        Scroller = LevelParent.AddComponent<LevelScroller>();
        Generator = LevelParent.AddComponent<LevelGenerator>();
        StartBlock = MakeWallBlock(LevelParent, "StartBlock", content, 0f);
        OpeningBlock = MakeWallBlock(LevelParent, "OpeningBlock", content, -Canvas.ReferenceHeight);

        // The generator puts its first block 640 world units higher than a screen below a lone
        // scene block; below these two it stacks a full screen down. The first level's blocks are
        // that much further down, and measured from there.
        OpeningLength = Canvas.ReferenceHeight + (LevelGenerator.FIRST_BLOCK_RISE * Canvas.ReferenceHeight / screenHeight);

        // Above the top of the screen: a block is removed once its bottom strip has left the view.
        var remover = UiBuilder.Rect(canvas, Block.AUTO_DESTRUCTOR_NAME, 0f, (Canvas.ReferenceHeight / 2f) + 100f, 4000f, 100f);
        var box = remover.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4000f, 100f);
        box.layer = Layers.Remover;
    }

    public GameObject LevelParent { get; }

    public LevelScroller Scroller { get; }

    public LevelGenerator Generator { get; }

    /// <summary>The block on screen when the scene opens.</summary>
    public GameObject StartBlock { get; }

    /// <summary>
    /// A screen of shaft with nothing in it below the start block: an egg dropped at full speed
    /// from the tap that starts the round meets no hazard for its first two and a half seconds.
    /// </summary>
    public GameObject OpeningBlock { get; }

    private float OpeningLength { get; }

    /// <summary>The banner that announces each new level; it pops up and sweeps across.</summary>
    public void BuildBanner(GameObject canvas, UiBuilder ui)
    {
        var image = ui.Image(canvas, "NewLevelBanner", "banner", 0f, 380f, 900f, 220f);
        image.gameObject.transform.localScale = Vector3.Zero;
        var labelObject = UiBuilder.Rect(image.gameObject, "Label", 0f, 20f, 800f, 130f);
        var label = labelObject.AddComponent<Text>();
        label.fontSize = 100f;
        label.outline = new RgbaColor(0.16f, 0.12f, 0.24f, 0.9f);
        label.outlineWidth = 7f;
        banner = image.gameObject.AddComponent<TweenNewLevel>();
        banner.refs.textLabelObjet = labelObject;
        banner.refs.newLevelLabel = label;
        // One pass: the ribbon pops up in the middle, holds while it is read, and is swept off to
        // the left before its label is cleared at two seconds. The slide after the snap back is
        // the one that shows (the first has no length), and it ends beyond the left edge of the
        // widest screen, so the ribbon never crosses the screen again with an empty label.
        banner.start = 0f;
        banner.end = -1700f;
        banner.startPosition = 0f;
        banner.duration = 1.8f;
        banner.startDelay = 0f;
        banner.ease = Ease.InQuint;
        banner.fadeEase = Ease.OutBack;
    }

    /// <summary>Connects the shaft to the managers; gives the level progression it made.</summary>
    public Progression Wire(GameObject managers, GameManager manager, ScoreManager score, HudRig hud, Canvas canvas)
    {
        var progression = managers.AddChild("Progression").AddComponent<Progression>();
        progression.refs.levels = content.Levels.levels;

        var ui = hud.Hud.AddComponent<ProgressionUI>();
        ui.refs.highScoreIcon = hud.BestIcon;
        ui.refs.levelIcon = hud.LevelIcon;
        ui.refs.roundScoreLabel = hud.ScoreLabel;
        ui.refs.highScoreLabel = hud.HighScoreLabel;
        ui.refs.levelLabel = hud.LevelLabel;
        ui.refs.progressionSlider = hud.ProgressBar;
        ui.refs.scoreManager = score;
        progression.refs.UI = ui;

        Scroller.refs.canvas = canvas;
        Scroller.refs.gameManager = manager;
        Scroller.refs.progression = progression;
        Scroller.refs.highScoreLineTemplate = content.HighScoreLine;
        Scroller.refs.scoreManager = score;

        Generator.refs.levelParent = LevelParent.transform;
        Generator.refs.progression = progression;
        Generator.spawnedBlocks = [StartBlock, OpeningBlock];
        Scroller.openingLength = OpeningLength;
        Generator.levelChangeBlock = content.Levels.levelChangeBlock;

        banner!.refs.progression = progression;

        var colour = backdrop.gameObject.AddComponent<TweenColor>();
        colour.refs.bgSprite = backdrop;
        colour.refs.progression = progression;
        return progression;
    }

    /// <summary>A block of the first level's walls with no hazards and no stars, and its remover trigger, at a local y of the level parent.</summary>
    private static GameObject MakeWallBlock(GameObject levelParent, string name, GameContent content, float y)
    {
        var first = content.Levels.levels[0];
        var wall = content.Levels.graphics.wallImages[first.wallImageID];
        var block = UiBuilder.Rect(levelParent, name, 0f, y, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        foreach (var (side, x, flip) in new[] { ("LeftWall", -480f, false), ("RightWall", 480f, true) })
        {
            var image = UiBuilder.Rect(block, side, x, 0f, 120f, Canvas.ReferenceHeight).AddComponent<Image>();
            image.sprite = wall;
            image.flipX = flip;
        }

        var trigger = block.AddChild(BlockTemplateFactory.BLOCK_TRIGGER_NAME);
        trigger.AddComponent<Block>();
        var box = trigger.AddComponent<BoxCollider2D>();
        box.size = new Vector2(Canvas.ReferenceWidth, BlockTemplateFactory.TRIGGER_STRIP);
        box.offset = new Vector2(0f, (BlockTemplateFactory.TRIGGER_STRIP - Canvas.ReferenceHeight) / 2f);
        box.layer = ShaftLayers.BLOCK;
        return block;
    }
}
