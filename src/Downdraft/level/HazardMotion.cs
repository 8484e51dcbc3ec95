namespace Downdraft.Level;

/// <summary>How a hazard crosses the egg's column. Names are as authored.</summary>
public enum HazardMotion
{
    /// <summary>Slides along x from start to end and back, for ever.</summary>
    pong,

    /// <summary>Slides along x from start to end, then starts again at start (both ends hidden in the walls).</summary>
    slide,

    /// <summary>Circles round the centre of its orbit, one turn per duration.</summary>
    spin,

    /// <summary>Swings about the top of its rectangle between the angles start and end, and back.</summary>
    swing,

    /// <summary>Two halves, the drawn left one and its mirror, close and open across the column.</summary>
    doors,
}
