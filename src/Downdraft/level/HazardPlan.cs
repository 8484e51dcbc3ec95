using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// One hazard as authored in a block map, in block coordinates: x from the column (0 is the egg's
/// column, map x 540), y up from the block's centre (map y 960).
/// </summary>
public sealed record HazardPlan
{
    /// <summary>How faults name it: the map object's id and name.</summary>
    public required string label { get; init; }

    public required HazardKind kind { get; init; }

    public required HazardMotion motion { get; init; }

    /// <summary>Centre of the drawn rectangle (spin: of the orbit; swing: the pivot is its top edge's centre).</summary>
    public required Vector2 centre { get; init; }

    /// <summary>Size of the moving piece (spin: <see cref="size"/> on both axes).</summary>
    public required float width { get; init; }

    public required float height { get; init; }

    /// <summary>Seconds of one pass from start to end (spin: of one turn).</summary>
    public required float duration { get; init; }

    /// <summary>pong, slide, doors: x of the piece's centre at the ends of its path; swing: angles in degrees, positive to the right.</summary>
    public float start { get; init; }

    public float end { get; init; }

    /// <summary>Share (0..1) of the first pass already done when the block appears.</summary>
    public float startPosition { get; init; }

    /// <summary>The easing of every pass; authored, or the motion's default.</summary>
    public Ease ease { get; init; }

    /// <summary>spin: diameter of the orbit; unused otherwise.</summary>
    public float orbit { get; init; }
}
