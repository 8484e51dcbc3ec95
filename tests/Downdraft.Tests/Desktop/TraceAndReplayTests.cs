/*
 * Checks the trace of a session and the recording that can reproduce it. A TouchReporter in the
 * scene turns input, seed and pauses into log lines and bus events, which a TraceWriter puts into
 * a stream as JSON lines. One test compares such lines literally; another records a session on an
 * uneven clock, parses the recording and expects its replay to give the same trace. The bus and
 * the log are static, so one run's writer is disposed before the next run is traced.
 */
using System.Numerics;
using System.Text;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The trace hooks are static (EventManager.SendObserver and Log.Observer), so these tests must not
/// run beside others that use the bus or the log; xUnit runs the tests of one collection one after
/// another.
/// </summary>
[Collection("Static")]
public class TraceAndReplayTests : StaticTest
{
    [Fact]
    public void The_trace_has_a_line_per_event_and_log_line_with_the_frames_times()
    {
        var run = new SessionFixture(scene => scene.CreateObject("R").AddComponent<TouchReporter>());
        using var stream = new MemoryStream();
        using (new TraceWriter(stream, run.Engine))
        {
            // Each reading gives the real time and the frame's step. Real time is traced as given,
            // while game time adds up the steps: 0.25, then 0.25 + 0.125 = 0.375, then 0.5.
            run.Session.Tick(run.Session.ReadingAt(0.5, 0.25));
            run.Session.Press(new Vector2(10, 20));
            run.Session.Tick(run.Session.ReadingAt(0.75, 0.125));
            // Sent before the release but traced after it: TouchReporter looks at the fingers
            // first and at the key last.
            run.Session.KeyUp(Key.Escape);
            run.Session.Release(new Vector2(10, 20));
            run.Session.Tick(run.Session.ReadingAt(1, 0.125));
        }

        // The fixture seeds the engine with 3: the first draw is the seeded generator's first.
        var drawn = new EngineRandom(3).Range(0, 1_000_000);
        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
        [
            $$"""{"frame":1,"realTime":0.5,"gameTime":0.25,"level":"information","text":"drew {{drawn}}"}""",
            """{"frame":2,"realTime":0.75,"gameTime":0.375,"level":"information","text":"began 0 at 10,20"}""",
            """{"frame":2,"realTime":0.75,"gameTime":0.375,"event":"CHUTE_OPEN"}""",
            """{"frame":3,"realTime":1,"gameTime":0.5,"level":"warning","text":"Ended 0 at 10,20 after 0.5 s"}""",
            """{"frame":3,"realTime":1,"gameTime":0.5,"event":"CHUTE_CLOSED"}""",
            """{"frame":3,"realTime":1,"gameTime":0.5,"level":"error","text":"escape"}""",
        ], lines);
    }

    [Fact]
    public void An_event_is_traced_before_its_handlers_run()
    {
        var run = new SessionFixture();
        using var stream = new MemoryStream();
        OnSimpleEvent handler = () => Log.Info("handled");
        EventManager.Connect(SimpleEvent.GAME_START, handler);
        using (new TraceWriter(stream, run.Engine))
        {
            EventManager.Send(SimpleEvent.GAME_START);
        }

        var text = Encoding.UTF8.GetString(stream.ToArray());
        Assert.True(text.IndexOf("GAME_START", StringComparison.Ordinal) < text.IndexOf("handled", StringComparison.Ordinal));
        // Disposing the writer must take its hooks off again, or later events would still reach a
        // finished trace.
        Assert.Null(EventManager.SendObserver);
        Assert.Null(Log.Observer);
    }

    /// <summary>
    /// A window session: frames at uneven real times (a real monitor), input between them and a
    /// pause. Its recording, replayed headless, must trace the same bytes.
    /// </summary>
    [Fact]
    public void A_recorded_window_session_replays_headless_to_the_same_trace()
    {
        var recording = new StringWriter();
        string windowTrace;
        {
            var window = new JitteryClock();
            var (engine, session) = NewRun(window, seed: 77);
            // Attached before Start so that it sees the whole session. The enclosing block
            // disposes it before the recording's text is read below.
            using var recorder = new SessionRecorder(recording, session, ScreenSize.Default, 77, false, window.LocalStart, clockPerFrame: true);
            windowTrace = Traced(engine, () =>
            {
                session.Start();
                // Input is sent before the tick of the same turn, so what happens at i == 5
                // reaches the sixth frame.
                for (var i = 0; i < 40; i++)
                {
                    if (i == 5)
                    {
                        session.Press(new Vector2(100.25f, 333.5f));
                    }

                    if (i == 8)
                    {
                        session.Move(new Vector2(101, 340));
                    }

                    // Focus stays away for the ticks 12, 13 and 14, with the finger still down;
                    // this gives the "paused True" line expected below.
                    if (i == 12)
                    {
                        session.SetFocus(false);
                    }

                    // Three changes of the finger fall between two frames, without positions, so
                    // the recording has to keep both their order and the missing coordinates.
                    if (i == 15)
                    {
                        session.SetFocus(true);
                        session.Release();
                        session.Press();
                        session.Release();
                    }

                    if (i == 20)
                    {
                        session.Press(new Vector2(7, 8));
                        session.KeyUp(Key.Escape);
                    }

                    if (i == 30)
                    {
                        session.Release(new Vector2(9, 10));
                    }

                    session.Tick();
                }
            });
        }

        var script = ScriptParser.Parse(recording.ToString(), "recording.txt");
        Assert.Equal(77, script.Seed);
        // Seed and start time come from the parsed script, so a value lost in the recording cannot
        // be covered up by the test's own constants.
        var (replayEngine, replaySession) = NewRun(new SteppedClock(script.LocalStart!.Value), script.Seed!.Value);
        var replayTrace = Traced(replayEngine, () =>
        {
            replaySession.Start();
            using var runner = new ScriptRunner(script, replaySession, TextWriter.Null, null, 1.0 / 60);
            // Runs until the script has no further step or gives one that is not a frame.
            while (runner.Next() is { Kind: ScriptStepKind.Frame } step)
            {
                // The script's reading sets the frame's time; the stepped clock is not asked for
                // one here.
                replaySession.Tick(step.Reading);
            }
        });

        // Equal traces prove little if nothing was traced, so the touch and the pause must show up
        // first.
        Assert.Contains("CHUTE_CLOSED", windowTrace);
        Assert.Contains("paused True", windowTrace);
        Assert.Equal(windowTrace, replayTrace);
    }

    [Fact]
    public void A_headless_recording_counts_its_frames()
    {
        var recording = new StringWriter();
        var clock = new SteppedClock(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Local));
        var (_, session) = NewRun(clock, seed: 4);
        using (new SessionRecorder(recording, session, new ScreenSize(640, 960), 4, true, clock.LocalStart, clockPerFrame: false))
        {
            session.Start();
            session.Tick();
            session.Tick();
            session.Press(new Vector2(1, 2));
            session.Tick();
        }

        var lines = recording.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Frames are written as runs between inputs: two ticks before the press give "frames 2",
        // the one after it "frames 1". The first line is a comment, checked separately.
        Assert.Equal(["screen 640x960", "seed 4", "debug on", "localtime 2026-02-03T04:05:06", "frames 2", "press 1 2", "frames 1"], lines[1..]);
        Assert.StartsWith("#", lines[0]);
    }

    /// <summary>
    /// Returns the session unstarted, so the caller can attach a recorder and a trace before the
    /// first frame.
    /// </summary>
    private static (Engine Engine, HostSession Session) NewRun(IFrameClock clock, int seed)
    {
        var engineClock = new HostClock();
        var engine = new Engine(new EngineOptions { Clock = engineClock, Seed = seed });
        engine.Scenes.Register(0, new SceneOf("replay", scene => scene.CreateObject("R").AddComponent<TouchReporter>()));
        return (engine, new HostSession(engine, engineClock, clock));
    }

    /// <summary>
    /// The bytes are read only after the writer is disposed; a MemoryStream still gives them even
    /// if it has been closed.
    /// </summary>
    private static string Traced(Engine engine, Action run)
    {
        using var stream = new MemoryStream();
        using (new TraceWriter(stream, engine))
        {
            run();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Real time in uneven steps around 1/60 s, as a window's loop delivers it.</summary>
    private sealed class JitteryClock : IFrameClock
    {
        private int frame;
        private double now;

        public DateTime LocalStart { get; } = new(2026, 7, 8, 9, 10, 11, 250, DateTimeKind.Local);

        public ClockReading NextFrame()
        {
            // The factor runs through -1, 0 and 1, so steps last about 13.6, 16.7 and 19.8 ms, and
            // three of them add up to 50 ms. The reported delta stays at 1/60 s, so real and game
            // time drift apart within each three.
            now += (1.0 / 60) + ((frame++ % 3) - 1) * 0.0031;
            return At(now, 1.0 / 60);
        }

        /// <summary>
        /// Repeats the current time: neither the time nor the place in the jitter pattern moves on.
        /// </summary>
        public ClockReading HeldFrame() => At(now, 1.0 / 60);

        public ClockReading At(double realTime, double deltaTime) => new(realTime, deltaTime, LocalStart.AddSeconds(realTime));
    }
}
