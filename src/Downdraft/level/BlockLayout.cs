/*
 * Turns a parsed TiledMap into checked wall, hazard and star plans in block coordinates. FromMap
 * is the way in: it checks the map's size and layers, then has ReadWalls, ReadHazard and ReadStars
 * fill one BlockLayout. They share a FaultList, where a null result or a skipped object comes with
 * an added fault, and ThrowIfAny at the end decides whether the layout is handed out. Walls must
 * be read before hazards, because CheckPath measures slides against them. HazardsOutsideColumn
 * then works from the finished plans alone.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// A block map read as the game means it: two walls, hazards that cross the egg's column and
/// stars in it. Map pixels become block coordinates: x from the egg's column, y up from the
/// block's centre.
/// </summary>
public sealed class BlockLayout
{
    /// <summary>
    /// Pixels, with the egg's column at the middle: through ToBlock, map point (540, 0) becomes (0,
    /// 960) and map point (540, 1920) becomes (0, -960).
    /// </summary>
    public const int BLOCK_WIDTH = 1080;
    public const int BLOCK_HEIGHT = 1920;

    /// <summary>Half the egg's width: a star must sit this close to the column for the egg to reach it.</summary>
    public const float EGG_HALF_WIDTH = 90f;

    /// <summary>
    /// Layer names are compared exactly, case included, so "Walls" is reported as an unread layer
    /// and "walls" as missing.
    /// </summary>
    public const string WALLS_LAYER = "walls";
    public const string HAZARDS_LAYER = "hazards";
    public const string STARS_LAYER = "stars";

    /// <summary>Bounds of what a block holds; the shipped blocks have a handful of each.</summary>
    public const int MAX_HAZARDS = 32;

    /// <summary>
    /// Above this count the layer gets a single fault and its stars are not read, which keeps the
    /// work and the message short; MAX_HAZARDS works the same way.
    /// </summary>
    public const int MAX_STARS = 16;

    /// <summary>The longest pass of a hazard's motion, in seconds: slower would read as standing still.</summary>
    public const float MAX_DURATION = 60f;

    /// <summary>The largest hazard side, and the largest orbit of a spin: a screen's height.</summary>
    public const float MAX_SIZE = BLOCK_HEIGHT;

    /// <summary>
    /// FromMap requires one object layer for each name here and refuses object layers with other
    /// names. A new layer needs an entry here and its own reading step in FromMap.
    /// </summary>
    private static readonly string[] Layers = [WALLS_LAYER, HAZARDS_LAYER, STARS_LAYER];
    /// <summary>
    /// A property outside this list is a fault, so a misspelt optional one such as "Ease" is
    /// reported instead of quietly leaving the default. A new property must be added here as well
    /// as read in ReadHazard.
    /// </summary>
    private static readonly string[] HazardProperties = ["kind", "motion", "duration", "start", "end", "startPosition", "ease", "size"];

    public string file = "";

    /// <summary>
    /// In block coordinates. Both walls stay zero-sized at the centre until ReadWalls has found a
    /// left and a right one; it sets the two together or not at all.
    /// </summary>
    public WallPlan leftWall = new(Vector2.Zero, 0f, 0f);

    public WallPlan rightWall = new(Vector2.Zero, 0f, 0f);

    /// <summary>
    /// Only hazards that added no fault of their own, in the order of the map's layer.
    /// </summary>
    public List<HazardPlan> hazards = [];

    public List<StarPlan> stars = [];

    /// <summary>Map pixels (y down from the top) to block coordinates.</summary>
    public static Vector2 ToBlock(float mapX, float mapY) => new(mapX - (BLOCK_WIDTH / 2f), (BLOCK_HEIGHT / 2f) - mapY);

    /// <summary>Interprets a map; every fault found is reported together, naming the object.</summary>
    public static BlockLayout FromMap(TiledMap map)
    {
        // The readers below add to this one list and carry on, so a designer sees the faults of
        // several objects in one go.
        var faults = new FaultList(map.file);
        var layout = new BlockLayout { file = map.file };
        // The size must match exactly, since ToBlock and the bounds checks use the constants and
        // not the map's own size.
        if (map.PixelWidth != BLOCK_WIDTH || map.PixelHeight != BLOCK_HEIGHT)
        {
            faults.Add($"the map is {map.PixelWidth}x{map.PixelHeight} px; a block is {BLOCK_WIDTH}x{BLOCK_HEIGHT} px (for example 27x48 tiles of 40 px)");
        }

        // Object layers with unknown names and groups are refused, so objects put in the wrong
        // place don't vanish unnoticed. Other layer types pass under any name.
        foreach (var layer in map.layers)
        {
            if (layer.type == "group")
            {
                faults.Add($"layer group '{layer.name}': groups are not read; put the objects in the layers {string.Join(", ", Layers)}");
            }
            else if (layer.IsObjectLayer && Array.IndexOf(Layers, layer.name) < 0)
            {
                faults.Add($"object layer '{layer.name}' is not read by the game (its layers are {string.Join(", ", Layers)})");
            }
        }

        // Exactly one is needed because map.Layer hands back a single layer, so objects in a
        // second one of the same name would go unread. A layer of another type named "walls"
        // counts as none.
        foreach (var name in Layers)
        {
            var count = map.layers.Count(l => l.IsObjectLayer && l.name == name);
            if (count != 1)
            {
                faults.Add(count == 0 ? $"has no object layer '{name}'" : $"has {count} object layers named '{name}'");
            }
        }

        // Walls come first because the slide check compares hazards with their inner edges. If
        // they are refused, slides are measured against zero-sized walls at x 0, but by then the
        // list already holds a fault, so the map fails either way.
        if (map.Layer(WALLS_LAYER) is { IsObjectLayer: true } walls)
        {
            ReadWalls(walls, layout, faults);
        }

        if (map.Layer(HAZARDS_LAYER) is { IsObjectLayer: true } manyHazards && manyHazards.objects.Count > MAX_HAZARDS)
        {
            faults.Add($"layer '{HAZARDS_LAYER}' has {manyHazards.objects.Count} hazards; a block has at most {MAX_HAZARDS}");
        }
        else if (map.Layer(HAZARDS_LAYER) is { IsObjectLayer: true } hazards)
        {
            foreach (var obj in hazards.objects)
            {
                // Null means ReadHazard has already put the reason in the list, so nothing is
                // reported here.
                if (ReadHazard(obj, layout, faults) is { } plan)
                {
                    layout.hazards.Add(plan);
                }
            }
        }

        if (map.Layer(STARS_LAYER) is { IsObjectLayer: true } manyStars && manyStars.objects.Count > MAX_STARS)
        {
            faults.Add($"layer '{STARS_LAYER}' has {manyStars.objects.Count} stars; a block has at most {MAX_STARS}");
        }
        else if (map.Layer(STARS_LAYER) is { IsObjectLayer: true } stars)
        {
            ReadStars(stars, layout, faults);
        }

        // Must stay last: the steps above only collect faults, and a layout with some of its
        // objects missing may exist until this point.
        faults.ThrowIfAny();
        return layout;
    }

    /// <summary>
    /// Picks out the two walls by object name, in any order, and stores them only when both were
    /// found.
    /// </summary>
    private static void ReadWalls(TiledLayer layer, BlockLayout layout, FaultList faults)
    {
        WallPlan? left = null, right = null;
        foreach (var obj in layer.objects)
        {
            var where = $"{obj.Label} in layer '{WALLS_LAYER}'";
            // Width and height are later used as extents along x and y, which holds only for an
            // unrotated shape.
            if (!obj.IsRectangle || obj.width <= 0f || obj.height <= 0f || obj.rotation != 0f)
            {
                faults.Add($"{where}: a wall is an unrotated rectangle with a size");
                continue;
            }

            NoProperties(obj, where, faults);
            var plan = new WallPlan(ToBlock(obj.CentreX, obj.CentreY), obj.width, obj.height);
            // The order of cases matters: the first 'left' is taken by its guarded case, and a
            // second one fails that guard and falls through to the duplicate fault. The first wall
            // is the one kept.
            switch (obj.name)
            {
                case "left" when left is null:
                    left = plan;
                    break;
                case "right" when right is null:
                    right = plan;
                    break;
                case "left" or "right":
                    faults.Add($"{where}: a second '{obj.name}' wall");
                    break;
                default:
                    faults.Add($"{where}: walls are named 'left' or 'right'");
                    break;
            }
        }

        // This also triggers when a wall was drawn but skipped above for its shape or name, so one
        // mistake can give two faults.
        if (left is null || right is null)
        {
            faults.Add($"layer '{WALLS_LAYER}' needs one rectangle named 'left' and one named 'right'");
            return;
        }

        // Compares the walls' inner edges with the column. A left wall centred at map x 100 and
        // 200 wide has its centre at -440 and its inner edge at -340, well clear of -90. An edge
        // exactly on the column's border is accepted.
        if (left.centre.X + (left.width / 2f) > -EGG_HALF_WIDTH || right.centre.X - (right.width / 2f) < EGG_HALF_WIDTH)
        {
            faults.Add($"layer '{WALLS_LAYER}': the walls close the egg's column (map x {BLOCK_WIDTH / 2 - EGG_HALF_WIDTH}..{BLOCK_WIDTH / 2 + EGG_HALF_WIDTH} must stay free)");
        }

        layout.leftWall = left;
        layout.rightWall = right;
    }

    /// <summary>
    /// Reads points and ellipses as star centres. An ellipse's size is not kept, so it serves only
    /// to mark the place.
    /// </summary>
    private static void ReadStars(TiledLayer layer, BlockLayout layout, FaultList faults)
    {
        foreach (var obj in layer.objects)
        {
            var where = $"{obj.Label} in layer '{STARS_LAYER}'";
            if (obj.IsRectangle)
            {
                faults.Add($"{where}: a star is a point or an ellipse at its centre");
                continue;
            }

            NoProperties(obj, where, faults);
            // A point's own position is its centre, while an ellipse is stored by its box, so its
            // centre has to be worked out.
            var centre = obj.point ? ToBlock(obj.x, obj.y) : ToBlock(obj.CentreX, obj.CentreY);
            if (MathF.Abs(centre.X) > EGG_HALF_WIDTH)
            {
                faults.Add($"{where}: at map x {TiledMapReader.Format(centre.X + (BLOCK_WIDTH / 2f))}, outside the egg's column (map x {BLOCK_WIDTH / 2 - EGG_HALF_WIDTH}..{BLOCK_WIDTH / 2 + EGG_HALF_WIDTH}), so it could never be collected");
            }

            if (MathF.Abs(centre.Y) > BLOCK_HEIGHT / 2f)
            {
                faults.Add($"{where}: outside the block");
            }

            // Added even after a position fault, so that the check below complains only when the
            // layer holds no point or ellipse, not when its stars are misplaced.
            layout.stars.Add(new StarPlan(obj.Label, centre));
        }

        if (layout.stars.Count == 0)
        {
            faults.Add($"layer '{STARS_LAYER}' has no star; every block needs at least one");
        }
    }

    /// <summary>
    /// Reads the properties, checks them against the drawn shape, then builds the plan and checks
    /// its path. Null means at least one fault was added for this object.
    /// </summary>
    private static HazardPlan? ReadHazard(TiledObject obj, BlockLayout layout, FaultList faults)
    {
        var where = $"{obj.Label} in layer '{HAZARDS_LAYER}'";
        // The list is shared with the walls and earlier hazards, so only growth past this count
        // says that this hazard is at fault.
        var before = faults.Count;
        foreach (var name in obj.properties.Keys)
        {
            if (Array.IndexOf(HazardProperties, name) < 0)
            {
                faults.Add($"{where}: unknown property '{name}' (hazards read {string.Join(", ", HazardProperties)})");
            }
        }

        var kind = ReadEnum<HazardKind>(obj, "kind", where, faults);
        var motion = ReadEnum<HazardMotion>(obj, "motion", where, faults);
        var duration = ReadNumber(obj, "duration", where, faults, required: true);
        var startPosition = ReadNumber(obj, "startPosition", where, faults, required: false);
        Ease? ease = null;
        if (obj.properties.TryGetValue("ease", out var e))
        {
            // Enum.TryParse also accepts a number written as text, such as "1", and IsDefined
            // would let it through if that value exists, hence the test of the first character. An
            // empty text fails TryParse, so name[0] is not reached for it.
            if (e is string name && Enum.TryParse<Ease>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(name[0]))
            {
                ease = parsed;
            }
            else
            {
                faults.Add($"{where}: ease '{e}' is not one of {string.Join(", ", Enum.GetNames<Ease>())}");
            }
        }

        if (duration is { } d && (d <= 0f || d > MAX_DURATION))
        {
            faults.Add($"{where}: duration {TiledMapReader.Format(d)} s is out of range; a pass takes more than 0 s and at most {MAX_DURATION:0} s");
        }

        if (startPosition is { } p && (p < 0f || p > 1f))
        {
            faults.Add($"{where}: startPosition {TiledMapReader.Format(p)} is out of range; it is a share of the pass from 0 to 1");
        }

        if (obj.rotation != 0f)
        {
            faults.Add($"{where}: rotated in the map; hazards are drawn unrotated (swing arms hang straight down)");
        }

        // The remaining checks depend on both values, so a hazard lacking either gets its shape
        // and path faults only once these are put right.
        if (kind is null || motion is null)
        {
            return null;
        }

        if (!Allowed(kind.Value, motion.Value))
        {
            faults.Add($"{where}: a {kind} does not {motion}");
        }

        // The ellipse has two meanings: for a spin it is the orbit, for any other motion of a
        // blade or mine it is the hazard itself.
        var round = kind is HazardKind.blade or HazardKind.mine;
        var shapeWanted = motion == HazardMotion.spin || round ? "an ellipse" : "a rectangle";
        if (obj.point || obj.ellipse != (motion == HazardMotion.spin || round))
        {
            faults.Add($"{where}: a {kind} that {motion}s is drawn as {shapeWanted}");
        }

        if (obj.width <= 0f || obj.height <= 0f)
        {
            faults.Add($"{where}: has no size");
        }
        else if (obj.width > MAX_SIZE || obj.height > MAX_SIZE)
        {
            faults.Add($"{where}: is {TiledMapReader.Format(obj.width)}x{TiledMapReader.Format(obj.height)} px; a hazard's sides are at most {MAX_SIZE} px");
        }
        else if ((round || motion == HazardMotion.spin) && obj.width != obj.height)
        {
            faults.Add($"{where}: the ellipse must be a circle ({TiledMapReader.Format(obj.width)}x{TiledMapReader.Format(obj.height)})");
        }

        // A spin needs 'size' because its drawn ellipse gives the orbit and leaves the hazard's
        // own diameter unknown.
        var size = ReadNumber(obj, "size", where, faults, required: motion == HazardMotion.spin);
        if (motion != HazardMotion.spin && size is not null)
        {
            faults.Add($"{where}: 'size' is read only for spin (the drawn shape is the hazard's size)");
        }
        else if (size is { } z && (z <= 0f || z > MAX_SIZE))
        {
            faults.Add($"{where}: size {TiledMapReader.Format(z)} px is out of range; a spinning hazard is more than 0 px and at most {MAX_SIZE} px across");
        }

        // For a swing these are angles in degrees; for pong, slide and doors they are map x
        // positions of the hazard's centre. That is why the range check below leaves swings to
        // CheckPath.
        var start = ReadNumber(obj, "start", where, faults, required: motion != HazardMotion.spin);
        var end = ReadNumber(obj, "end", where, faults, required: motion != HazardMotion.spin);
        foreach (var (name, value) in new[] { ("start", start), ("end", end) })
        {
            // Paths may run behind the walls and beyond, but not off into the distance.
            if (value is { } v && motion != HazardMotion.swing && (v < -BLOCK_WIDTH || v > 2 * BLOCK_WIDTH))
            {
                faults.Add($"{where}: {name} at map x {TiledMapReader.Format(v)} is out of range; a path lies from map x {-BLOCK_WIDTH} to {2 * BLOCK_WIDTH}");
            }
        }
        if (motion == HazardMotion.spin && (start is not null || end is not null))
        {
            faults.Add($"{where}: a spin reads no start or end (startPosition sets where on the orbit it begins)");
        }

        // The .Value reads below rely on this return: a required number that is missing or
        // malformed is null and has added a fault. Past here, start and end are null only for a
        // spin.
        if (faults.Count > before)
        {
            return null;
        }

        // For a spin, an ellipse 400 px across with size 120 gives orbit 400, a diameter, and
        // width and height 120. For other motions the drawn box is the size and orbit is 0.
        var plan = new HazardPlan
        {
            label = obj.Label,
            kind = kind.Value,
            motion = motion.Value,
            centre = ToBlock(obj.CentreX, obj.CentreY),
            width = motion == HazardMotion.spin ? size!.Value : obj.width,
            height = motion == HazardMotion.spin ? size!.Value : obj.height,
            duration = duration!.Value,
            start = start ?? 0f,
            end = end ?? 0f,
            startPosition = startPosition ?? 0f,
            ease = ease ?? DefaultEase(motion.Value),
            orbit = motion == HazardMotion.spin ? obj.width : 0f,
        };
        // Runs on the finished plan, with defaults filled in, and may add faults of its own, so
        // the count is compared once more.
        CheckPath(plan, obj, layout, where, faults);
        return faults.Count > before ? null : plan;
    }

    /// <summary>
    /// Checks what depends on several values at once. A spin has no case in the switch and is
    /// tested only for its vertical reach.
    /// </summary>
    private static void CheckPath(HazardPlan plan, TiledObject obj, BlockLayout layout, string where, FaultList faults)
    {
        switch (plan.motion)
        {
            case HazardMotion.pong or HazardMotion.slide or HazardMotion.doors:
                if (plan.start == plan.end)
                {
                    faults.Add($"{where}: start and end are both {TiledMapReader.Format(plan.start)}; the hazard would not move");
                }

                // The drawn position must lie on the path, with half a pixel of slack at either
                // end: a path 200..800 accepts a centre from 199.5 to 800.5. Start may be the
                // larger of the two.
                var drawn = obj.CentreX;
                if (drawn < MathF.Min(plan.start, plan.end) - 0.5f || drawn > MathF.Max(plan.start, plan.end) + 0.5f)
                {
                    faults.Add($"{where}: drawn with its centre at map x {TiledMapReader.Format(drawn)}, off its path {TiledMapReader.Format(plan.start)}..{TiledMapReader.Format(plan.end)}");
                }

                if (plan.motion == HazardMotion.slide && (!Hidden(plan.start, plan.width, layout) || !Hidden(plan.end, plan.width, layout)))
                {
                    // A slide jumps from its end back to its start; the jump must happen out of sight.
                    faults.Add($"{where}: a slide must start and end hidden in or beyond a wall; at map x {TiledMapReader.Format(plan.start)} and {TiledMapReader.Format(plan.end)} part of it shows in the shaft");
                }

                // The door's right edge may touch the middle but not cross it: a door 500 px wide
                // can have its centre at map x 290 at most, since 290 + 250 = 540.
                if (plan.motion == HazardMotion.doors && MathF.Max(plan.start, plan.end) + (plan.width / 2f) > BLOCK_WIDTH / 2f)
                {
                    faults.Add($"{where}: the left door passes the middle (map x {BLOCK_WIDTH / 2}) and would overlap its mirrored half");
                }

                break;
            case HazardMotion.swing:
                if (MathF.Abs(plan.start) > 150f || MathF.Abs(plan.end) > 150f || plan.start == plan.end)
                {
                    faults.Add($"{where}: swing angles {TiledMapReader.Format(plan.start)}..{TiledMapReader.Format(plan.end)} must differ and lie within -150..150 degrees");
                }

                break;
        }

        // The vertical distance from the centre that the motion can cover. An orbit of 400 with
        // size 120 reaches 200 + 60 = 260. An arm turns about its top end and rises above it only
        // past 90 degrees: 400 px long at 120 degrees, it reaches 200 + 0.5 * 400 = 400.
        var reach = plan.motion switch
        {
            HazardMotion.spin => (plan.orbit / 2f) + (plan.height / 2f),
            HazardMotion.swing => plan.height / 2f + MathF.Max(0f, -MathF.Cos(MathF.Max(MathF.Abs(plan.start), MathF.Abs(plan.end)) * MathF.PI / 180f) * plan.height),
            _ => plan.height / 2f,
        };
        // The larger reach is applied to both top and bottom. With a reach of 260 the centre may
        // lie up to 700 from the middle, as 700 + 260 = 960.
        if (MathF.Abs(plan.centre.Y) + reach > BLOCK_HEIGHT / 2f)
        {
            faults.Add($"{where}: reaches out of the block at the top or bottom");
        }
    }

    /// <summary>
    /// The hazards whose motion never brings any part of them into the egg's column, by label.
    /// Sweeps are taken from the plans' geometry: the path of a slider, the arc of an arm's length,
    /// the circle of an orbit.
    /// </summary>
    public List<string> HazardsOutsideColumn()
    {
        // These misses are returned and not added as faults, so what they mean is up to the
        // caller. An empty list says every hazard reaches the column; touching its border counts
        // as reaching.
        var misses = new List<string>();
        foreach (var plan in hazards)
        {
            var (low, high) = Sweep(plan);
            if (high < -EGG_HALF_WIDTH || low > EGG_HALF_WIDTH)
            {
                misses.Add($"{plan.label} (reaching x {TiledMapReader.Format(low + (BLOCK_WIDTH / 2f))}..{TiledMapReader.Format(high + (BLOCK_WIDTH / 2f))})");
            }
        }

        return misses;
    }

    // The extent in x, from the column's centre, that a hazard covers over its whole motion. A
    // door's mirrored half is the same sweep on the other side, so it meets the column just when this one does.
    private static (float Low, float High) Sweep(HazardPlan plan)
    {
        var half = plan.width / 2f;
        switch (plan.motion)
        {
            case HazardMotion.spin:
                var reach = (plan.orbit / 2f) + half;
                return (plan.centre.X - reach, plan.centre.X + reach);
            // The tip's sideways offset is sin(angle) * length, greatest at an end of the arc
            // unless the arc passes 90 or -90 degrees, where it is the full length. An arm of 400
            // swinging -30..120 covers -200..400 from its pivot, plus half its width on each side.
            // The 0 in Min and Max keeps the pivot itself inside the extent when both angles lie
            // on one side.
            case HazardMotion.swing:
                var length = plan.height;
                var (a, b) = (MathF.Min(plan.start, plan.end) * MathF.PI / 180f, MathF.Max(plan.start, plan.end) * MathF.PI / 180f);
                var most = a <= MathF.PI / 2f && b >= MathF.PI / 2f ? 1f : MathF.Max(MathF.Sin(a), MathF.Sin(b));
                var least = a <= -MathF.PI / 2f && b >= -MathF.PI / 2f ? -1f : MathF.Min(MathF.Sin(a), MathF.Sin(b));
                return (plan.centre.X + MathF.Min(0f, least * length) - half, plan.centre.X + MathF.Max(0f, most * length) + half);
            // Pong, slide and doors hold map x, so half the block is taken off. A hazard 100 wide
            // on the path 100..500 covers -490..10, which meets the column.
            default:
                return (MathF.Min(plan.start, plan.end) - (BLOCK_WIDTH / 2f) - half, MathF.Max(plan.start, plan.end) - (BLOCK_WIDTH / 2f) + half);
        }
    }

    /// <summary>
    /// True when the whole width is at or behind one wall's inner edge, flush included. With the
    /// left inner edge at map x 200, a hazard 100 wide is hidden with its centre at map x 150 or
    /// less.
    /// </summary>
    private static bool Hidden(float mapX, float width, BlockLayout layout)
    {
        var x = mapX - (BLOCK_WIDTH / 2f);
        var leftInner = layout.leftWall.centre.X + (layout.leftWall.width / 2f);
        var rightInner = layout.rightWall.centre.X - (layout.rightWall.width / 2f);
        return x + (width / 2f) <= leftInner || x - (width / 2f) >= rightInner;
    }

    /// <summary>Pendulums and sliders slow at their turns; one-way slides and spins keep an even pace.</summary>
    private static Ease DefaultEase(HazardMotion motion) => motion switch
    {
        HazardMotion.pong or HazardMotion.swing => Ease.InOutSine,
        HazardMotion.doors => Ease.InOutQuad,
        _ => Ease.Linear,
    };

    /// <summary>
    /// Decides which pairs of kind and motion a map may use. A new kind is refused with every
    /// motion until it gets a line here.
    /// </summary>
    private static bool Allowed(HazardKind kind, HazardMotion motion) => kind switch
    {
        HazardKind.bar => motion is HazardMotion.pong or HazardMotion.slide,
        HazardKind.blade or HazardKind.mine => motion is HazardMotion.pong or HazardMotion.slide or HazardMotion.spin,
        HazardKind.arm => motion is HazardMotion.swing,
        HazardKind.door => motion is HazardMotion.doors,
        HazardKind.spikes => motion is HazardMotion.pong or HazardMotion.slide or HazardMotion.doors,
        _ => false,
    };

    /// <summary>
    /// Reads a required name, case-sensitive. Missing, not a text and not a known name all give
    /// null, each with one fault.
    /// </summary>
    private static T? ReadEnum<T>(TiledObject obj, string name, string where, FaultList faults)
        where T : struct, Enum
    {
        if (obj.properties.TryGetValue(name, out var value) && value is string text && Enum.TryParse<T>(text, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(text[0]))
        {
            return parsed;
        }

        faults.Add(obj.properties.ContainsKey(name)
            ? $"{where}: {name} '{value}' is not one of {string.Join(", ", Enum.GetNames<T>())}"
            : $"{where}: has no '{name}' (one of {string.Join(", ", Enum.GetNames<T>())})");
        return null;
    }

    /// <summary>
    /// Null alone does not tell an absent optional number from a malformed one; only the latter
    /// adds a fault, so callers must also look at the fault count.
    /// </summary>
    private static float? ReadNumber(TiledObject obj, string name, string where, FaultList faults, bool required)
    {
        if (!obj.properties.TryGetValue(name, out var value))
        {
            if (required)
            {
                faults.Add($"{where}: has no '{name}'");
            }

            return null;
        }

        // Only a boxed double matches, so the map's integer properties must already have been
        // turned into doubles. NaN and infinity are refused here because NaN would slip past the
        // callers' range comparisons.
        if (value is double d && double.IsFinite(d))
        {
            // A double too large for a float becomes infinity in this cast, and the callers' upper
            // bounds then refuse it.
            return (float)d;
        }

        faults.Add($"{where}: '{name}' must be a number (a float or int property)");
        return null;
    }

    /// <summary>
    /// Used for walls and stars, which read no properties: a 'duration' set on a star is reported,
    /// so the designer does not expect it to work.
    /// </summary>
    private static void NoProperties(TiledObject obj, string where, FaultList faults)
    {
        if (obj.properties.Count > 0)
        {
            faults.Add($"{where}: has properties ({string.Join(", ", obj.properties.Keys)}), which mean nothing here");
        }
    }
}
