/*
 * Builds an engine and a host session around one scene and starts the session, leaving the test to
 * send input, tick and read the results. Time comes from a stepped clock, and each pause change
 * the session raises is kept in a journal.
 */
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>A headless session on a stepped clock with one scene built by the test.</summary>
internal sealed class SessionFixture
{
    public SessionFixture(Action<Scene>? build = null, bool debugKeys = false)
    {
        // One instance goes to both the engine and the session, so the two share a clock.
        var engineClock = new HostClock();
        Clock = new SteppedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Engine = new Engine(new EngineOptions { Clock = engineClock, Seed = 3, DebugKeys = debugKeys });
        Engine.Scenes.Register(0, new SceneOf("test", build ?? (_ => { })));
        Session = new HostSession(Engine, engineClock, Clock);
        // Subscribed before Start, so a pause change raised while starting is journaled too.
        Session.PlayPaused += paused => PauseJournal.Add(paused);
        Session.Start();
    }

    public Engine Engine { get; }

    public SteppedClock Clock { get; }

    public HostSession Session { get; }

    public List<bool> PauseJournal { get; } = [];

    /// <summary>The phase of finger 0 after the next frame, or "none".</summary>
    public string StepAndReadFinger()
    {
        Session.Tick();
        var input = Engine.Input;
        for (var i = 0; i < input.touchCount; i++)
        {
            if (input.GetTouch(i).fingerId == 0)
            {
                return input.GetTouch(i).phase.ToString();
            }
        }

        return "none";
    }
}
