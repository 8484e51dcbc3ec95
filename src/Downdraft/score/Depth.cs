using System.Globalization;

namespace Downdraft.Score;

/// <summary>
/// Depth as the player reads it: metres, ten to a shaft block (one block is 1920 units of the
/// level parent, so 192 units make a metre). The stored best depth is a negated local y, so its
/// metres are its negation divided by that.
/// </summary>
public static class Depth
{
    public const float UNITS_PER_METRE = 192f;

    /// <summary>Whole metres fallen for a local y of the level parent (0 above the shaft's top).</summary>
    public static int MetresAtLocalY(float localY) => localY <= 0f ? 0 : (int)MathF.Floor(localY / UNITS_PER_METRE);

    /// <summary>Whole metres of a stored best distance ("highscoreDistance": 0 or negative).</summary>
    public static int MetresOfStoredDistance(float distance) => MetresAtLocalY(-distance);

    public static string Text(int metres) => metres.ToString(CultureInfo.InvariantCulture) + " m";
}
