using Downdraft.Autoplay;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Demo;
using Downdraft.Desktop.Video;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Desktop.Hosting;

/// <summary>Puts the game's scenes and services on an engine, or the host's test card.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers the scenes (the splash is build index 0, the game 1) after loading and checking
    /// the authored data; a fault in it throws <see cref="AssetDataException"/> naming the file.
    /// Returns where the renderer and the sound find the files. The install-attribution key is
    /// looked for in the environment and in <paramref name="dataFolder"/>.
    /// </summary>
    public static IAssetSource Register(Engine engine, bool demo, string? dataFolder)
    {
        if (demo)
        {
            DemoScenes.Register(engine);
            return new AssetSources(AssetFolder.BesideExecutable(), new DemoAssets());
        }

        var root = AssetCatalog.FindRoot();
        var content = GameContent.Load(root);
        var splash = content.Assets.VideoPath(GameContent.SplashClip) ?? Path.Combine(root, "video", GameContent.SplashClip + ".webp");
        content.SplashClipLength = WebpClip.Length(splash);
        engine.SetService(AttributionKey.Resolve(Environment.GetEnvironmentVariable, dataFolder));
        GameBootstrap.Configure(engine, content);
        return new AssetFolder(root);
    }

    /// <summary>
    /// Seeds the game's shared generator beside the engine's, from the run's seed, so a run with a
    /// seed (and the replay of a recording, which names its seed) repeats exactly.
    /// </summary>
    public static void Seed(Engine engine, int seed)
    {
        Utils.LocalNow = () => engine.Time.localNow;
        Utils.Seed(seed);
    }

    /// <summary>
    /// The player for --autoplay: called before every frame, it plays through the session's own
    /// input calls (press, release), so a recording of an autoplayed run replays without it.
    /// </summary>
    public static Action<HostSession> CreateAutoplayer(HostSession session)
    {
        var pilot = new Autopilot(session.Engine, down =>
        {
            if (down)
            {
                session.Press();
            }
            else
            {
                session.Release();
            }
        });
        // Under a menu the computer keeps its hands off: its presses would be clicks on the menu.
        return _ =>
        {
            if (!session.Engine.IsGamePaused)
            {
                pilot.Tick();
            }
        };
    }
}
