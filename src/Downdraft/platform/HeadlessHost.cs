using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Runs scenes with a simulated clock and scripted input, frame by frame, with no window or GPU.
/// Tests and the headless runner drive whole scenes through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineOptions? options = null, SimulatedClock? clock = null)
    {
        Clock = clock ?? (options?.Clock as SimulatedClock) ?? new SimulatedClock();
        var o = options ?? new EngineOptions();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
            Settings = o.Settings,
            Seed = o.Seed ?? 1,
            DebugKeys = o.DebugKeys,
            MaxPhysicsStepsPerFrame = o.MaxPhysicsStepsPerFrame,
        });
        Audio = new RecordingAudioOutput(() => Engine.Time.time);
        Vibration = new RecordingVibration();
        Engine.SetService<IAudioOutput>(Audio);
        Engine.SetService<IVibration>(Vibration);
    }

    public Engine Engine { get; }

    public SimulatedClock Clock { get; }

    public RecordingAudioOutput Audio { get; }

    public RecordingVibration Vibration { get; }

    public Scene? Scene => Engine.Scenes.activeScene;

    /// <summary>The centre of the screen, where a player's finger would usually land.</summary>
    public Vector2 ScreenCentre => new(Engine.Screen.width / 2f, Engine.Screen.height / 2f);

    public HeadlessHost Register(int buildIndex, ISceneBuilder builder)
    {
        Engine.Scenes.Register(buildIndex, builder);
        return this;
    }

    public void Load(int buildIndex)
    {
        Engine.PrimeLocalTime(Clock.LocalStart.AddSeconds(Clock.RealTime));
        Engine.Scenes.LoadNow(buildIndex);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        if (Engine.IsGamePaused)
        {
            // It would never end: game time stands still in a game pause.
            throw new InvalidOperationException("game time does not pass while the game is paused; step frames instead");
        }

        var end = Engine.Time.time + seconds - EngineTime.Epsilon;
        while (Engine.Time.time < end)
        {
            Engine.Frame();
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Frame();
        }

        return condition();
    }

    public void Press(int finger = 0, Vector2? at = null) => Engine.Input.Feed.FingerDown(finger, at ?? ScreenCentre);

    public void Release(int finger = 0, Vector2? at = null) => Engine.Input.Feed.FingerUp(finger, at ?? ScreenCentre);

    public void KeyUp(Key key) => Engine.Input.Feed.KeyUp(key);
}
