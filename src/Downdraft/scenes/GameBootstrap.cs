using Downdraft.Ads;
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>Registers the game's scenes and the services its components ask for.</summary>
public static class GameBootstrap
{
    public const int SplashScene = 0;
    public const int GameScene = 1;

    /// <summary>Sets up a run: services the host has not provided get their local implementations.</summary>
    public static void Configure(Engine engine, GameContent content)
    {
        engine.SetService(engine.GetService<IAdvertising>() ?? new OfflineAdvertising());
        engine.SetService(engine.GetService<IAnalytics>() ?? new LocalAnalytics());
        engine.SetService(engine.GetService<IInstallAttribution>() ?? new LocalInstallAttribution());
        engine.SetService(engine.GetService<AttributionKey>() ?? AttributionKey.None);
        engine.SetService(content);
        var pool = engine.GetService<ParticlePool>() ?? new ParticlePool(engine);
        engine.SetService(pool);

        // As many bursts as can be seen at once: a round then makes none of them.
        pool.KeepReady(content.StarBurst, 6);
        pool.KeepReady(content.PerkStarBurst, 6);
        Layers.Configure(engine.Physics);
        engine.Scenes.Register(SplashScene, new SplashSceneBuilder(content));
        engine.Scenes.Register(GameScene, new GameSceneBuilder(content));
        Shell.ShellBuilder.Build(engine, content);
    }
}
