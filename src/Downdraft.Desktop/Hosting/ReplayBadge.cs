using System.Numerics;
using Downdraft.Desktop.CommandLine;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where the red "REPLAY" tag of a watched round goes, so that it never sits on a label or a
/// panel: over the top of the shaft while the HUD is away (title and tutorial, whose panels fill
/// the lower half), and above the perk row while the HUD shows (the round and its game over,
/// whose panel and banner fill the upper half).
/// </summary>
public static class ReplayBadge
{
    public const string Text = "REPLAY";

    /// <summary>Where the watched round was paused: without it the still picture looks like a hang.</summary>
    public const string PausedText = "REPLAY: PAUSED";

    /// <summary>Wider than the font's letters are, so a bound made from it is never too small.</summary>
    private const float LetterWidth = 0.7f;

    public static float Size(ScreenSize screen) => screen.Height / 22f;

    /// <summary>The tag's centre in logical pixels (y up).</summary>
    public static Vector2 Centre(ScreenSize screen, bool hudShown) =>
        new(screen.Width / 2f, screen.Height * (hudShown ? 0.13f : 0.955f));

    public static string For(bool paused) => paused ? PausedText : Text;

    /// <summary>A box the tag's letters stay inside.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(ScreenSize screen, bool hudShown, bool paused)
    {
        var size = Size(screen);
        var half = new Vector2(For(paused).Length * size * LetterWidth / 2f, size / 2f);
        var centre = Centre(screen, hudShown);
        return (centre - half, centre + half);
    }

    /// <summary>Whether the scene shows the HUD: a round, or the game over that ends it.</summary>
    public static bool HudShown(Scene? scene) => scene?.Find("Canvas/GameView")?.activeInHierarchy == true;
}
