using Downdraft.Desktop.Demo;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>Puts the game's scenes and services on an engine, or the host's test card.</summary>
public static class GameSetup
{
    /// <summary>Whether the game's own scenes are part of this build.</summary>
    // TODO: true, and register through Downdraft.Scenes.GameBootstrap, once the game's scenes are in main.
    public static bool GameAvailable => false;

    public static void Register(Engine engine, bool demo)
    {
        if (demo || !GameAvailable)
        {
            DemoScenes.Register(engine);
        }
    }

    /// <summary>
    /// The player for --autoplay: called before every frame, it plays through the session's own
    /// input calls (press, release), so a recording of an autoplayed run replays without it.
    /// Null while this build has no player.
    /// </summary>
    // TODO: return the game's bot here once it exists.
    public static Action<HostSession>? CreateAutoplayer(HostSession session)
    {
        _ = session;
        return null;
    }

    /// <summary>Fixes the game's own random generators, beside the engine's, for a repeatable run.</summary>
    public static void Seed(int seed)
    {
        // TODO: Downdraft.Level.Utils' generator takes the seed here once it is in main.
        _ = seed;
    }
}
