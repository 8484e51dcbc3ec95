using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Video;

/// <summary>
/// The clips being shown: each opened on first use, its current frame kept in a texture that
/// changes only when the player's time reaches another frame. A clip that is missing or broken
/// is warned about once and shows nothing.
/// </summary>
public sealed class VideoShelf : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly HostLog log;
    private readonly AssetMemo<Shown> clips;

    public VideoShelf(GraphicsDevice device, IAssetSource assets, HostLog log)
    {
        this.device = device;
        this.log = log;
        clips = new AssetMemo<Shown>(assets, AssetKind.Video, log, "it is not shown", Read);
    }

    /// <summary>
    /// The clip <paramref name="name"/> opened with its first frame decoded, for <see cref="Keep"/>;
    /// it needs no device, so it may be made on another thread. Null when there is no such clip or it
    /// cannot be read: the shelf then tries it itself when it is shown, and warns.
    /// </summary>
    public static WebpClip? Open(IAssetSource assets, string name)
    {
        if (assets.Find(AssetKind.Video, name) is not { } found)
        {
            return null;
        }

        WebpClip? clip = null;
        try
        {
            using var stream = found.Open();
            clip = WebpClip.Open(stream);
            clip.Pixels(0);
            return clip;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            clip?.Dispose();
            return null;
        }
    }

    /// <summary>Shows <paramref name="clip"/> (from <see cref="Open"/>) as <paramref name="name"/>: its first showing then only uploads the frame.</summary>
    public void Keep(string name, WebpClip clip) => clips.Put(name, Shelve(clip));

    /// <summary>Draws the player's frame at its time over the whole logical screen, letterboxed to the clip's shape.</summary>
    public void Draw(SpriteBatch batch, VideoPlayer player, Screen screen)
    {
        if (player.clip is not { } clip || clips.Get(clip.name) is not { } shown)
        {
            return;
        }

        var frame = shown.Clip.FrameAt(player.time);
        if (frame != shown.Frame)
        {
            try
            {
                shown.Texture.SetData(shown.Clip.Pixels(frame));
                shown.Frame = frame;
            }
            catch (InvalidDataException e)
            {
                log.WarnOnce("video-frame:" + clip.name, $"video '{clip.name}': {e.Message}");
                return;
            }
        }

        var scale = Math.Min(screen.width / (float)shown.Clip.Width, screen.height / (float)shown.Clip.Height);
        var w = (int)MathF.Round(shown.Clip.Width * scale);
        var h = (int)MathF.Round(shown.Clip.Height * scale);
        batch.Draw(shown.Texture, new XnaRectangle((screen.width - w) / 2, (screen.height - h) / 2, w, h), XnaColor.White);
    }

    public void Dispose()
    {
        foreach (var s in clips.Loaded)
        {
            s.Texture.Dispose();
            s.Clip.Dispose();
        }

        clips.Clear();
    }

    private Shown Read(AssetData found)
    {
        using var stream = found.Open();
        return Shelve(WebpClip.Open(stream));
    }

    private Shown Shelve(WebpClip clip) => new(clip, new Texture2D(device, clip.Width, clip.Height, false, SurfaceFormat.Color));

    private sealed class Shown(WebpClip clip, Texture2D texture)
    {
        public WebpClip Clip { get; } = clip;

        public Texture2D Texture { get; } = texture;

        public int Frame { get; set; } = -1;
    }
}
