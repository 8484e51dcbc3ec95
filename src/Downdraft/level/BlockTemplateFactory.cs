using System.Numerics;
using Downdraft.Egg;
using Downdraft.Platform;
using Downdraft.Tweens;

namespace Downdraft.Level;

/// <summary>
/// Makes block templates from block maps, and the level-change block. A block template is a root
/// with its <see cref="LevelBlock"/>; under it, in drawing order: the "BlockTrigger" (a direct
/// child, so the object it names for removal is the root), the hazards, the stars, and the two
/// walls last, so that hazards slide in and out behind them.
/// Pictures are asked for by name; a name the lookup does not know is a fault of the block map.
/// </summary>
public sealed class BlockTemplateFactory
{
    public const string BLOCK_TRIGGER_NAME = "BlockTrigger";

    /// <summary>
    /// Every sliding hazard starts after the same fixed delay, so the hazards of a block keep the
    /// phases their map gives them (a delay of exactly 0 would draw a random one).
    /// </summary>
    public const float MOTION_START_DELAY = 0.01f;

    /// <summary>Height of the block trigger's strip along the bottom edge.</summary>
    public const float TRIGGER_STRIP = 40f;

    /// <summary>
    /// How far below the level-change block's centre its trigger line lies. A level counts as
    /// complete only when the egg is almost through its level-change block (its bar fills 1200
    /// units into the level's last stretch, counted from a start that depends on the screen), and
    /// the boundary's colour is the level current when the egg crosses the line; so the line lies
    /// past that point on every screen the layout supports (800 to 2560 pixels high), and the
    /// background turns to the new level's colour.
    /// </summary>
    public const float LEVEL_LINE_BELOW_CENTRE = 1380f;

    // The swing arm's pivot bolt sits 6 % down its picture.
    private const float ARM_PIVOT_FROM_TOP = 0.06f;

    // Seconds per turn of a saw blade or mine on its own axis, for looks.
    private const float BLADE_SPIN = 0.8f;
    private const float MINE_SPIN = 4f;

    private readonly Func<string, Sprite?> sprites;
    private readonly LevelGraphics graphics;
    private readonly GameObject starParticleTemplate;

    /// <param name="sprites">Looks up a picture by asset name; null for a name it does not know.</param>
    /// <param name="graphics">The wall pictures every block shows.</param>
    /// <param name="starParticleTemplate">The burst of a collected star; the particle pool must hold it.</param>
    public BlockTemplateFactory(Func<string, Sprite?> sprites, LevelGraphics graphics, GameObject starParticleTemplate)
    {
        this.sprites = sprites;
        this.graphics = graphics;
        this.starParticleTemplate = starParticleTemplate;
    }

    /// <summary>Makes the template of one block map, named <paramref name="name"/>.</summary>
    public GameObject Create(BlockLayout layout, string name)
    {
        var faults = new FaultList(layout.file);
        var root = GameObject.CreateTemplate(name);
        var block = root.AddComponent<LevelBlock>();
        block.refs.wallGraphics = graphics;
        AddBlockTrigger(root);
        foreach (var hazard in layout.hazards)
        {
            AddHazard(root, hazard, faults);
        }

        foreach (var star in layout.stars)
        {
            block.refs.collectables.Add(AddStar(root, star, faults));
        }

        block.refs.leftWall = AddWall(root, "LeftWall", layout.leftWall, flip: false);
        block.refs.rightWall = AddWall(root, "RightWall", layout.rightWall, flip: true);
        faults.ThrowIfAny();
        return root;
    }

    /// <summary>
    /// The block between two levels: a banner with the next level's number in the middle, and a
    /// trigger line across the shaft below the block, which the egg crosses once the level is
    /// complete. It has no walls: the shaft opens for a moment between two levels.
    /// </summary>
    public GameObject CreateLevelChangeBlock(string file = "level-change block")
    {
        var faults = new FaultList(file);
        var root = GameObject.CreateTemplate("LevelChangeBlock");
        var change = root.AddComponent<LevelChangeBlock>();
        var line = root.AddComponent<BoxCollider2D>();
        line.size = new Vector2(BlockLayout.BLOCK_WIDTH, TRIGGER_STRIP);
        line.offset = new Vector2(0f, -LEVEL_LINE_BELOW_CENTRE);
        line.layer = ShaftLayers.SENSOR;
        AddBlockTrigger(root);

        var visual = root.AddChild("Visual");
        var banner = Picture(visual, "banner", 900f, 220f, faults, file);
        banner.preserveAspect = true;
        var label = visual.AddChild("LevelText");

        // The ribbon's label sits 20 units above the picture's centre.
        label.transform.localPosition = new Vector3(0f, 20f, 0f);
        var rect = label.AddComponent<RectTransform>();
        rect.width = 600f;
        rect.height = 120f;
        var text = label.AddComponent<Text>();
        text.fontSize = 96f;
        text.text = "LEVEL 2";
        text.outline = new RgbaColor(0.16f, 0.12f, 0.24f, 0.9f);
        text.outlineWidth = 6f;
        change.refs.visual = visual;
        change.refs.levelText = text;
        faults.ThrowIfAny();
        return root;
    }

    /// <summary>
    /// What the generator and the shaft rely on in a block template, whoever made it: a
    /// <see cref="LevelBlock"/> with its walls and at least one star, and a <see cref="Block"/> with
    /// a collider on a direct child of the root. Empty when the template is sound.
    /// </summary>
    public static List<string> Faults(GameObject template)
    {
        var faults = new List<string>();
        var where = $"block template '{template.name}'";
        var block = template.GetComponentInChildren<LevelBlock>(includeInactive: true);
        if (block is null)
        {
            faults.Add($"{where} has no LevelBlock");
        }
        else
        {
            if (block.refs.collectables.Count == 0)
            {
                faults.Add($"{where} has no collectable (star); every block needs at least one");
            }
            else if (block.refs.collectables.Any(c => c.GetComponent<Collectable>() is null))
            {
                faults.Add($"{where} lists a collectable without a Collectable component");
            }

            if (block.refs.leftWall is null || block.refs.rightWall is null || block.refs.wallGraphics is null)
            {
                faults.Add($"{where}: its LevelBlock lacks a wall or the wall pictures");
            }
        }

        var triggers = template.GetComponentsInChildren<Block>(includeInactive: true);
        if (triggers.Count == 0)
        {
            faults.Add($"{where} has no Block trigger");
        }

        foreach (var trigger in triggers)
        {
            if (trigger.gameObject.Parent != template)
            {
                faults.Add($"{where}: its Block trigger sits on '{trigger.gameObject.Path}', not on a direct child of the root, so the removal would name the wrong object");
            }
            else if (trigger.gameObject.GetComponent<Collider2D>() is null)
            {
                faults.Add($"{where}: its Block trigger '{trigger.gameObject.name}' has no collider");
            }
        }

        return faults;
    }

    // A strip along the bottom edge: it reaches the remover above the screen only once the
    // whole block has scrolled out of sight, wherever the remover is.
    private static void AddBlockTrigger(GameObject root)
    {
        var trigger = root.AddChild(BLOCK_TRIGGER_NAME);
        trigger.AddComponent<Block>();
        var box = trigger.AddComponent<BoxCollider2D>();
        box.size = new Vector2(BlockLayout.BLOCK_WIDTH, TRIGGER_STRIP);
        box.offset = new Vector2(0f, (TRIGGER_STRIP - BlockLayout.BLOCK_HEIGHT) / 2f);
        box.layer = ShaftLayers.BLOCK;
    }

    private void AddHazard(GameObject root, HazardPlan plan, FaultList faults)
    {
        var name = $"{plan.kind}#{plan.label}";
        switch (plan.motion)
        {
            case HazardMotion.pong or HazardMotion.slide:
                Slider(Piece(root, name, plan, plan.centre, faults), plan, plan.start, plan.end);
                break;
            case HazardMotion.doors:
                Slider(Piece(root, name + " L", plan, plan.centre, faults), plan, plan.start, plan.end);
                var right = Piece(root, name + " R", plan, new Vector2(-plan.centre.X, plan.centre.Y), faults);
                right.GetComponent<Image>()!.flipX = true;
                Slider(right, plan, BlockLayout.BLOCK_WIDTH - plan.start, BlockLayout.BLOCK_WIDTH - plan.end);
                break;
            case HazardMotion.swing:
                Swing(root, name, plan, faults);
                break;
            case HazardMotion.spin:
                Orbit(root, name, plan, faults);
                break;
        }
    }

    /// <summary>A hazard piece: picture, collider and <see cref="Hazard"/>, spinning on its own axis if it is round.</summary>
    private GameObject Piece(GameObject parent, string name, HazardPlan plan, Vector2 at, FaultList faults)
    {
        var go = parent.AddChild(name);
        go.transform.localPosition = new Vector3(at, 0f);
        Picture(go, "hazard_" + plan.kind, plan.width, plan.height, faults, plan.label);
        Collider2D collider;
        switch (plan.kind)
        {
            case HazardKind.blade or HazardKind.mine:
                // Within the teeth or spike tips: a graze of a tip does not count.
                var circle = go.AddComponent<CircleCollider2D>();
                circle.radius = plan.width * (plan.kind == HazardKind.blade ? 0.42f : 0.4f);
                collider = circle;
                var spin = go.AddComponent<TweenAutoRotate>();
                spin.duration = plan.kind == HazardKind.blade ? BLADE_SPIN : MINE_SPIN;

                // The blade's teeth lean clockwise.
                spin.forward = true;
                break;
            case HazardKind.arm:
                collider = ArmOutline(go, plan.width, plan.height);
                break;
            default:
                // Bars, doors and spike rows: the solid body, a little inside the outline.
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(plan.width * 0.95f, plan.height * 0.75f);
                collider = box;
                break;
        }

        collider.layer = ShaftLayers.SENSOR;
        go.AddComponent<Hazard>();
        return go;
    }

    private static void Slider(GameObject piece, HazardPlan plan, float mapStart, float mapEnd)
    {
        var start = mapStart - (BlockLayout.BLOCK_WIDTH / 2f);
        var end = mapEnd - (BlockLayout.BLOCK_WIDTH / 2f);

        // Placed where its first pass begins, so nothing jumps when the motion starts.
        var p = piece.transform.localPosition;
        piece.transform.localPosition = new Vector3(start + ((end - start) * plan.startPosition), p.Y, p.Z);
        if (plan.motion == HazardMotion.slide)
        {
            var slide = piece.AddComponent<TweenSlide>();
            (slide.duration, slide.ease, slide.startPosition, slide.start, slide.end) = (plan.duration, plan.ease, plan.startPosition, start, end);
            slide.startDelay = MOTION_START_DELAY;
            slide.tweenType = TweenSlide.Direction.moveX;
        }
        else
        {
            var pong = piece.AddComponent<TweenSimplePong>();
            (pong.duration, pong.ease, pong.startPosition, pong.start, pong.end) = (plan.duration, plan.ease, plan.startPosition, start, end);
            pong.startDelay = MOTION_START_DELAY;
            pong.tweenType = TweenSimplePong.Direction.moveX;
        }
    }

    /// <summary>An arm hanging from a pivot that swings; the map draws the arm at rest, hanging straight down.</summary>
    private void Swing(GameObject root, string name, HazardPlan plan, FaultList faults)
    {
        var top = plan.centre.Y + (plan.height / 2f);
        var pivot = root.AddChild(name + " pivot");
        pivot.transform.localPosition = new Vector3(plan.centre.X, top - (ARM_PIVOT_FROM_TOP * plan.height), 0f);
        var swing = pivot.AddComponent<TweenSwing>();
        (swing.duration, swing.ease, swing.startPosition, swing.start, swing.end) = (plan.duration, plan.ease, plan.startPosition, plan.start, plan.end);
        pivot.transform.localRotationZ = plan.start + ((plan.end - plan.start) * plan.startPosition);
        Piece(pivot, name, plan, new Vector2(0f, -((0.5f - ARM_PIVOT_FROM_TOP) * plan.height)), faults);
    }

    /// <summary>A round hazard circling the centre of its orbit, clockwise, starting at three o'clock turned back by startPosition of a turn.</summary>
    private void Orbit(GameObject root, string name, HazardPlan plan, FaultList faults)
    {
        var hub = root.AddChild(name + " orbit");
        hub.transform.localPosition = new Vector3(plan.centre, 0f);
        hub.transform.localRotationZ = -360f * plan.startPosition;
        var turn = hub.AddComponent<TweenAutoRotate>();
        turn.duration = plan.duration;
        turn.ease = plan.ease;
        turn.forward = true;
        Piece(hub, name, plan, new Vector2(plan.orbit / 2f, 0f), faults);
    }

    // The outline of the chain and ball (a convex hull), in the picture's 80 x 500 units
    // from its centre, y up; slightly inside the spike tips.
    private static readonly Vector2[] ArmHull =
    [
        new(-9f, 208f), new(9f, 208f), new(28f, -186f), new(22f, -224f), new(-22f, -224f), new(-28f, -186f),
    ];

    private static PolygonCollider2D ArmOutline(GameObject go, float width, float height)
    {
        var scale = new Vector2(width / 80f, height / 500f);
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.points = [.. ArmHull.Select(p => p * scale)];
        return polygon;
    }

    private GameObject AddStar(GameObject root, StarPlan plan, FaultList faults)
    {
        var star = root.AddChild("Star#" + plan.label);
        star.transform.localPosition = new Vector3(plan.position, 0f);
        var collider = star.AddComponent<CircleCollider2D>();
        collider.radius = 45f;
        collider.layer = ShaftLayers.SENSOR;
        var collectable = star.AddComponent<Collectable>();
        var visuals = star.AddChild("Visuals");
        Picture(visuals, "star", 110f, 110f, faults, plan.label);
        collectable.refs.visuals = visuals;
        collectable.refs.collider = collider;
        collectable.refs.particleTemplate = starParticleTemplate;
        return star;
    }

    private Image AddWall(GameObject root, string name, WallPlan plan, bool flip)
    {
        var wall = root.AddChild(name);
        wall.transform.localPosition = new Vector3(plan.centre, 0f);
        var rect = wall.AddComponent<RectTransform>();
        rect.width = plan.width;
        rect.height = plan.height;
        var image = wall.AddComponent<Image>();
        image.sprite = graphics.wallImages.Count > 0 ? graphics.wallImages[0] : null;
        image.flipX = flip;
        return image;
    }

    private Image Picture(GameObject go, string sprite, float width, float height, FaultList faults, string askedBy)
    {
        var rect = go.AddComponent<RectTransform>();
        rect.width = width;
        rect.height = height;
        var image = go.AddComponent<Image>();
        image.sprite = sprites(sprite);
        if (image.sprite is null)
        {
            faults.Add($"{askedBy}: unknown picture \"{sprite}\"");
        }

        return image;
    }
}
