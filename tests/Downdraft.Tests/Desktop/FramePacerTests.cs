/*
 * Checks that FramePacer turns loop passes of any length into the right number of game frames.
 * Most tests call Advance with the seconds since the last pass and count the frames it returns; a
 * target of -1 gives 60 frames a second. The last theory puts the pacer in front of a real
 * HostSession and Engine, with a hand-driven clock, and compares game time with loop time.
 */
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Desktop;

public class FramePacerTests
{
    /// <summary>Frames the pacer runs in <paramref name="seconds"/> of loop passes at <paramref name="hertz"/>, with an optional jitter pattern.</summary>
    private static int FramesOver(double seconds, double hertz, int target = -1, double jitter = 0)
    {
        var pacer = new FramePacer();
        var frames = 0;
        // Rounded to whole passes: 10 s at 59.94 Hz is 599.4, so 599 passes.
        var passes = (int)Math.Round(seconds * hertz);
        for (var i = 0; i < passes; i++)
        {
            // The sign flips on each pass, so over an even number of passes the jitter adds up to
            // nothing.
            var wobble = jitter * (i % 2 == 0 ? 1 : -1);
            frames += pacer.Advance((1.0 / hertz) + wobble, target);
        }

        return frames;
    }

    [Theory]
    [InlineData(60, -1, 0, 600)]
    [InlineData(60, -1, 0.002, 600)]
    [InlineData(144, -1, 0, 600)]
    [InlineData(240, -1, 0, 600)]
    [InlineData(59.94, -1, 0, 600)]
    [InlineData(30, -1, 0, 600)]
    [InlineData(144, 30, 0, 300)]
    [InlineData(60, 120, 0, 1200)]
    public void The_game_runs_at_its_rate_whatever_the_loop_rate(double hertz, int target, double jitter, int expected)
    {
        // One frame of slack covers rounding and a last frame not yet due. At 144 Hz, 1440 passes
        // give 600 frames; at 60 Hz with a target of 120, 600 passes give 1200, two for each pass.
        Assert.InRange(FramesOver(10, hertz, target, jitter), expected - 1, expected + 1);
    }

    [Fact]
    public void A_sixty_hertz_loop_with_jitter_runs_one_frame_every_pass()
    {
        var pacer = new FramePacer();
        var counts = new List<int>();
        for (var i = 0; i < 600; i++)
        {
            // Passes alternate between about 18.67 ms and 14.67 ms, and none may give zero or two
            // frames.
            counts.Add(pacer.Advance((1.0 / 60) + (i % 2 == 0 ? 0.002 : -0.002), -1));
        }

        Assert.All(counts, c => Assert.Equal(1, c));
    }

    [Fact]
    public void After_a_stall_a_few_frames_run_and_the_rest_is_dropped()
    {
        var pacer = new FramePacer();

        // Two seconds are worth 120 frames at 60 a second, but one pass is capped. The next normal
        // pass gives a single frame, which shows that the backlog was not carried over.
        Assert.Equal(FramePacer.MaxFramesPerPass, pacer.Advance(2.0, -1));
        Assert.Equal(1, pacer.Advance(1.0 / 60, -1));
    }

    [Fact]
    public void The_wait_until_the_next_frame_shrinks_as_time_passes()
    {
        var pacer = new FramePacer();
        pacer.Advance(1.0 / 60, -1);
        var full = pacer.SecondsUntilNextFrame(-1);
        pacer.Advance(0.005, -1);

        // The 5 ms pass is too short for a frame, so it only brings the next one 5 ms nearer.
        Assert.Equal(full - 0.005, pacer.SecondsUntilNextFrame(-1), 6);
        Assert.True(full > 0.01);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(60)]
    [InlineData(50)]
    public void Through_the_frame_loop_ten_seconds_of_a_monitor_are_ten_seconds_of_game(double hertz)
    {
        var loop = new LoopClock();
        var engineClock = new HostClock();
        var engine = new Engine(new EngineOptions { Clock = engineClock, Seed = 1 });
        var updates = 0;
        engine.Scenes.Register(0, new SceneOf("count", scene => scene.CreateObject("Counter").AddComponent(new UpdateCounter(() => updates++))));
        var session = new HostSession(engine, engineClock, loop);
        session.Start();
        var pacer = new FramePacer();
        var passes = (int)Math.Round(10 * hertz);
        for (var i = 0; i < passes; i++)
        {
            // The clock moves before the ticks, so a frame run in this pass reads the time of this
            // pass.
            loop.Now += 1.0 / hertz;
            var frames = pacer.Advance(1.0 / hertz, engine.targetFrameRate);
            for (var f = 0; f < frames; f++)
            {
                session.Tick();
            }
        }

        // Game time may be off by one frame of 1/60 s; the 1e-9 allows for rounding in the long
        // sum.
        Assert.InRange(engine.Time.time, 10 - (1.0 / 60) - 1e-9, 10 + (1.0 / 60) + 1e-9);
        Assert.InRange(updates, 599, 601);
        Assert.Equal(loop.Now, engine.Time.realtimeSinceStartup, 1);
    }

    private sealed class LoopClock : IFrameClock
    {
        public double Now { get; set; }

        public DateTime LocalStart => new(2026, 1, 1);

        /// <summary>
        /// The delta is a fixed 1/60 s however far Now has moved, so game time depends on the
        /// number of ticks: 600 ticks make 10 s. A pacer that ran too many or too few frames would
        /// show up at once.
        /// </summary>
        public ClockReading NextFrame() => At(Now, 1.0 / 60);

        public ClockReading HeldFrame() => NextFrame();

        public ClockReading At(double realTime, double deltaTime) => new(realTime, deltaTime, LocalStart.AddSeconds(realTime));
    }

    private sealed class UpdateCounter(Action counted) : Component
    {
        protected override void Update() => counted();
    }
}
