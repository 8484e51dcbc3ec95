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
    /// Starts loading and checking the authored data on a worker (<see cref="Load"/>), and returns
    /// where the renderer and the sound find the files; the demo has no data to check. Loading needs
    /// no engine, so the caller goes on meanwhile (a window is made) and waits for it before the
    /// scenes are registered. The install-attribution key is looked for at once, in the environment
    /// and in <paramref name="dataFolder"/>.
    /// </summary>
    public static (IAssetSource Assets, Task<GameContent>? Content) BeginLoading(Engine engine, bool demo, string? dataFolder)
    {
        if (demo)
        {
            return (new AssetSources(AssetFolder.BesideExecutable(), new DemoAssets()), null);
        }

        var root = AssetCatalog.FindRoot();
        var content = Task.Run(() => Load(root));
        engine.SetService(AttributionKey.Resolve(Environment.GetEnvironmentVariable, dataFolder));
        return (new AssetFolder(root), content);
    }

    /// <summary>
    /// Loads and checks the authored data under <paramref name="root"/>, the splash clip's length
    /// with it; a fault throws <see cref="AssetDataException"/> naming the file.
    /// </summary>
    public static GameContent Load(string root)
    {
        var content = GameContent.Load(root);
        var splash = content.Assets.VideoPath(GameContent.SplashClip) ?? Path.Combine(root, "video", GameContent.SplashClip + ".webp");
        content.SplashClipLength = WebpClip.Length(splash);
        return content;
    }

    /// <summary>
    /// Registers the scenes (the splash is build index 0, the game 1) made of the checked
    /// <paramref name="content"/>, or the host's test card without any.
    /// </summary>
    public static void Register(Engine engine, GameContent? content)
    {
        if (content is null)
        {
            DemoScenes.Register(engine);
            return;
        }

        GameBootstrap.Configure(engine, content);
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
