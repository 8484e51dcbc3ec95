/*
 * Shared colours for labels, panels, the camera and the backdrop, given as red, green, blue and an
 * optional alpha from 0 to 1.
 */
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>The colours of the game's labels and panels.</summary>
internal static class Palette
{
    public static readonly RgbaColor Text = new(1f, 1f, 1f);
    public static readonly RgbaColor Gold = new(1f, 0.83f, 0.22f);
    public static readonly RgbaColor Ink = new(0.09f, 0.1f, 0.24f);
    /// <summary>
    /// Partly transparent, so the scene stays visible behind the game-over panel.
    /// </summary>
    public static readonly RgbaColor Shade = new(0.05f, 0.06f, 0.16f, 0.62f);
    public static readonly RgbaColor Sky = new(0.45f, 0.75f, 0.95f);
    public static readonly RgbaColor Danger = new(1f, 0.36f, 0.33f);
    public static readonly RgbaColor Caption = new(0.8f, 0.86f, 1f);
}
