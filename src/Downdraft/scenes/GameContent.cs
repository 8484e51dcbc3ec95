using Downdraft.Platform;
using Sound;

namespace Downdraft.Scenes;

/// <summary>Everything authored that the scenes are composed from, loaded and checked before the window opens.</summary>
public sealed class GameContent
{
    public const string SoundBindingsFile = "sound/bindings.json";
    public const string SplashClip = "splash";

    private GameContent(AssetCatalog assets, SoundConfig[] sounds)
    {
        Assets = assets;
        Sounds = sounds;
    }

    public AssetCatalog Assets { get; }

    public SoundConfig[] Sounds { get; }

    /// <summary>The splash clip's length in seconds; the host sets it from the decoder (0 when the clip is missing or broken).</summary>
    public float SplashClipLength { get; set; }

    /// <summary>Loads and checks the authored data; a fault throws <see cref="AssetDataException"/> naming the file.</summary>
    public static GameContent Load(string assetsRoot)
    {
        var assets = AssetCatalog.Open(assetsRoot);
        var sounds = SoundBindings.Load(assets.PathOf(SoundBindingsFile), name => assets.HasClip(name) ? assets.Clip(name) : null);
        return new GameContent(assets, sounds);
    }
}
