/*
 * Runs a fixed sequence of measurements on headless games and an empty scene, and writes each
 * result as a line of text. Run pins the process, times a cold scene start, warms up, and only
 * then takes the warm figures, so the order of its calls matters. Each measure builds its own
 * harness or host and hands back plain numbers or a FrameStats, which Run formats. The exit code
 * rests on allocations and collections alone; the timing goals are only printed.
 */
using System.Diagnostics;
using System.Globalization;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench.Runs;

/// <summary>
/// Whole-round figures of the headless game on one core: the cost of a frame of a running round
/// (against a frame of an empty scene), the bytes each frame allocates, collections during a
/// five-minute round, frames simulated a second, and the time to create the game scene and to
/// reload it for a new round (against one frame at 60 Hz).
/// </summary>
public static class RoundMeasure
{
    public static int Run(GameContent content, TextWriter output, int seed, int frames, int roundFrames, double warmupSeconds)
    {
        PinToOneCore(output);
        output.WriteLine(Machine.Describe());

        // Must stay ahead of WarmUp and every other harness: once the game has run in this process
        // its code is compiled, and the start is no longer cold.
        var coldStart = Stopwatch.StartNew();
        var cold = new GameHarness(content, seed).Start();
        cold.Engine.Frame();
        var coldMs = coldStart.Elapsed.TotalMilliseconds;

        WarmUp(content, seed, warmupSeconds);

        // The harness is constructed outside the timed action, so the warm figure holds Start and
        // the first frame only. The cold figure above includes the constructor too.
        var warm = new GameHarness(content, seed);
        var createMs = Time(() =>
        {
            warm.Start();
            warm.Engine.Frame();
        });
        output.WriteLine($"game scene creation (with its first frame): {F(createMs)} ms warm, {F(coldMs)} ms cold (first in the process); goal under 16.7 ms");
        var reloads = Reloads(content, seed);
        // Reloads returns its times in ascending order, which is what Percentile needs and why the
        // last element is the maximum.
        output.WriteLine($"restart reload (the reload frame and the next, which starts the new scene), {reloads.Length} reloads: median {F(Percentile(reloads, 0.5))} ms, max {F(reloads[^1])} ms; goal under 16.7 ms");

        var empty = EmptyFrames(frames);
        var round = RoundFrames(content, seed, frames);
        output.WriteLine($"headless frame of a running round, {frames} frames after warm-up: median {F(round.Median)} µs, mean {F(round.Mean)} µs, p99 {F(round.P99)} µs, max {F(round.Max)} µs; goal at most 10 µs");
        output.WriteLine($"  baseline, a frame of an empty scene: median {F(empty.Median, 3)} µs, mean {F(empty.Mean, 3)} µs");
        output.WriteLine($"  autopilot per frame (not part of the game's cost): mean {F(round.PilotMean)} µs");
        output.WriteLine($"allocation per frame, same frames: {round.QuietFrames} frames spawn no block, {round.AllocatingQuietFrames} of them allocate (max {round.MaxQuietBytes} B); {round.SpawnFrames} spawn frames, mean {round.MeanSpawnBytes:F0} B; goal 0 B in every frame that spawns no block");
        var shake = ShakeFrames(content, seed, frames);
        output.WriteLine($"allocation per frame while the world shakes after a hit (a player that gives up, so hits come one after another; the hit's own frame and block spawns left out): {shake.Frames} frames, {shake.Allocating} of them allocate (max {shake.MaxBytes} B), {shake.AddedByTheLook} allocate more than the same frames with reduce motion; goal 0 B added by the look");
        // The means are in microseconds, so a million divided by one gives frames a second: a mean
        // of 10 µs is 100000.
        output.WriteLine($"throughput on one core: {F(1e6 / round.Mean, 0)} frames a second (engine), {F(1e6 / (round.Mean + round.PilotMean), 0)} with the autopilot; goal at least 100000");

        var (collections, played, topUps) = LongRound(content, seed, roundFrames);
        // At 60 frames a second, 18000 frames / 60 = 300 whole seconds, / 60.0 = 5.0 minutes. The
        // first division is an integer one and drops a part second.
        output.WriteLine($"garbage collections during a round of {played} frames ({played / 60 / 60.0:F1} minutes, the last heart topped up {topUps} times): gen0 {collections}; goal 0 in {roundFrames}");
        // Met only if no quiet frame allocated, no collection ran in the long round and the shake
        // added no bytes. Times vary with the machine and do not affect the exit code.
        return ExitCodes(round.AllocatingQuietFrames == 0 && collections == 0 && shake.AddedByTheLook == 0);
    }

    private static int ExitCodes(bool met) => met ? 0 : 1;

    private static void PinToOneCore(TextWriter output)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            output.WriteLine("(not pinned to one core on this system)");
            return;
        }

        try
        {
            var process = Process.GetCurrentProcess();
            var mask = (long)process.ProcessorAffinity;
            // Keeps the lowest set bit, the first core the process may already use: a mask of 12
            // (binary 1100) & -12 gives 4 (binary 0100). A mask of 0 names no core, so core 0 is
            // taken.
            var core = mask == 0 ? 1 : mask & -mask;
            process.ProcessorAffinity = (nint)core;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            output.WriteLine("(could not pin to one core: " + e.Message + ")");
        }
    }

    /// <summary>Rounds that end at level 3 for a while, so every path the measures take is compiled at its final tier.</summary>
    private static void WarmUp(GameContent content, int seed, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var h = new GameHarness(content, seed + 1000).Start();
        h.Pilot.GiveUpAtLevel = 3;
        // The clock is read once per 1000 frames, so the warm-up runs past the asked time by up to
        // one batch, and zero seconds runs no frame.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (var i = 0; i < 1000; i++)
            {
                h.Frame();
            }
        }
    }

    /// <summary>
    /// Plays until 20 reloads have been timed, giving up at level 1 so that rounds end soon. A
    /// reload can't be foreseen, so every frame is timed from its start and the time is kept only
    /// if LoadCount moved during it.
    /// </summary>
    private static double[] Reloads(GameContent content, int seed)
    {
        var h = new GameHarness(content, seed).Start();
        h.Pilot.GiveUpAtLevel = 1;
        var times = new List<double>();
        while (times.Count < 20)
        {
            var loads = h.Engine.Scenes.LoadCount;
            var t = Stopwatch.GetTimestamp();
            h.Frame();
            if (h.Engine.Scenes.LoadCount != loads)
            {
                // The timestamp was taken before the reload frame, so the kept time spans both
                // that frame and this one, in which the new scene starts.
                h.Frame();
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static FrameStats EmptyFrames(int frames)
    {
        var host = new HeadlessHost();
        host.Register(0, new BenchScene("empty", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        host.Load(0);
        // Steps past the start of the scene before timing, so the baseline holds settled frames
        // only.
        host.Step(600);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Engine.Frame();
            times[i] = Microseconds(t, Stopwatch.GetTimestamp());
        }

        // Only the times matter here: the zeros stand in for an autopilot, and the empty lists
        // make the allocation figures 0.
        return FrameStats.Of(times, new double[frames], [], []);
    }

    /// <summary>
    /// Plays one round past its first 600 frames (ten seconds at 60 Hz), then measures each frame
    /// in two parts, the autopilot's tick and the engine's frame. Bytes are sorted by whether the
    /// frame spawned a block, since only quiet frames must allocate nothing.
    /// </summary>
    private static FrameStats RoundFrames(GameContent content, int seed, int frames)
    {
        var h = new GameHarness(content, seed).Start();
        h.UntilRound();
        for (var i = 0; i < 600; i++)
        {
            h.Frame();
        }

        // The arrays and the quiet list get their full size before the loop, so storing results
        // does not make them grow between measured frames.
        var times = new double[frames];
        var pilot = new double[frames];
        var quiet = new List<long>(frames);
        var spawning = new List<long>();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            h.Pilot.Tick();
            var t1 = Stopwatch.GetTimestamp();
            // Remembers the newest block by reference. Comparing counts would miss a frame that
            // removes one block and adds another.
            var last = h.Generator.spawnedBlocks.Count > 0 ? h.Generator.spawnedBlocks[^1] : null;
            // The byte counter is read outside the t2 to t3 span on both sides, so its cost stays
            // out of the frame time; the autopilot has already ticked, so its allocations are not
            // counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t2 = Stopwatch.GetTimestamp();
            h.Engine.Frame();
            var t3 = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var spawned = h.Engine.Scenes.LoadCount == 0 || (h.Generator.spawnedBlocks.Count > 0 && !ReferenceEquals(last, h.Generator.spawnedBlocks[^1]));
            (spawned ? spawning : quiet).Add(bytes);
            pilot[i] = Microseconds(t0, t1);
            times[i] = Microseconds(t2, t3);
        }

        return FrameStats.Of(times, pilot, quiet, spawning);
    }

    /// <summary>
    /// The frames of hit shakes and flashes, with speed lines and the parallax running: the
    /// autopilot gives up at once, so the egg drops from hit to hit, dies, and starts again. The
    /// same run again with reduce motion (the same frames, since the look never changes the game)
    /// tells what the game itself allocates in those frames from what the shake adds.
    /// </summary>
    private static (int Frames, int Allocating, long MaxBytes, int AddedByTheLook) ShakeFrames(GameContent content, int seed, int frames)
    {
        // Both runs use the same seed and length, so index i is the same game frame in each and
        // the bytes can be compared pair by pair. The flags of the moving run choose the frames
        // for both.
        var (moving, shaking) = GiveUpRun(content, seed, frames * 3, reduceMotion: false);
        var (still, _) = GiveUpRun(content, seed, frames * 3, reduceMotion: true);
        int measured = 0, allocating = 0, added = 0;
        long max = 0;
        for (var i = 0; i < moving.Length; i++)
        {
            if (!shaking[i])
            {
                continue;
            }

            measured++;
            if (moving[i] > 0)
            {
                allocating++;
                max = Math.Max(max, moving[i]);
            }

            // A frame that allocates 40 B in both runs counts as allocating but not as added; 64 B
            // against 40 B counts as both.
            if (moving[i] > still[i])
            {
                added++;
            }
        }

        return (measured, allocating, max, added);
    }

    /// <summary>
    /// Records, for every frame, the bytes the engine allocated and whether the look was shaking or
    /// flashing with nothing else going on. The autopilot ticks before the counter is read, so its
    /// bytes are left out.
    /// </summary>
    private static (long[] Bytes, bool[] Shaking) GiveUpRun(GameContent content, int seed, int frames, bool reduceMotion)
    {
        var h = new GameHarness(content, seed + 2).Start();
        h.Engine.Presentation.ReduceMotion = reduceMotion;
        h.Pilot.GiveUpAtLevel = 1;
        var look = h.Engine.Presentation;
        var bytes = new long[frames];
        var shaking = new bool[frames];
        for (var i = 0; i < frames; i++)
        {
            h.Pilot.Tick();
            var loads = h.Engine.Scenes.LoadCount;
            var blocks = h.Generator.spawnedBlocks.Count;
            var hearts = h.Rock.hearts;
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.Engine.Frame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // A reload, a changed block count or a changed heart count may allocate for the game's
            // own reasons, so such a frame is never flagged as shaking.
            var settled = loads == h.Engine.Scenes.LoadCount && blocks == h.Generator.spawnedBlocks.Count && hearts == h.Rock.hearts;
            shaking[i] = settled && (look.WorldOffsetX != 0f || look.WorldOffsetY != 0f || look.EdgeFlash > 0f);
        }

        return (bytes, shaking);
    }

    /// <summary>
    /// A round as long as asked for, played by the autopilot; collections counted from its start.
    /// The autopilot seldom lasts five minutes in the later levels, so a last heart is topped up
    /// after its hit: every hit still runs, the round just goes on.
    /// </summary>
    private static (int Collections, int Played, int TopUps) LongRound(GameContent content, int seed, int frames)
    {
        var h = new GameHarness(content, seed + 1).Start();
        h.UntilRound();
        // Read after UntilRound, so collections caused by setting up the scene are not counted.
        // The generation 0 count also rises with collections of higher generations, so it covers
        // them all.
        var before = GC.CollectionCount(0);
        var played = 0;
        var topUps = 0;
        // Stops early if the state leaves GAME, so played can be less than frames; Run prints
        // both.
        while (played < frames && h.Manager.currentState == GameManager.GameState.GAME)
        {
            h.Frame();
            played++;
            if (h.Rock.hearts == 1)
            {
                h.Rock.hearts = 3;
                h.Rock.faceState = 0;
                topUps++;
            }
        }

        return (GC.CollectionCount(0) - before, played, topUps);
    }

    /// <summary>Between two timestamps, from the ticks themselves: a TimeSpan would cut them to 100 ns.</summary>
    private static double Microseconds(long from, long to) => (to - from) * 1e6 / Stopwatch.Frequency;

    /// <summary>
    /// Wall time of a single call in milliseconds, with no repeat or averaging, so the caller must
    /// have warmed the code up first if that matters.
    /// </summary>
    private static double Time(Action action)
    {
        var t = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    /// <summary>
    /// Takes the element at p * length, without interpolating; the array must be ascending and not
    /// empty. For 20 values, 0.5 gives index 10, the upper of the two middle ones. Min keeps p = 1
    /// inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string F(double v, int decimals = 2) => v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private sealed record FrameStats(double Median, double Mean, double P99, double Max, double PilotMean, int QuietFrames, int AllocatingQuietFrames, long MaxQuietBytes, int SpawnFrames, double MeanSpawnBytes)
    {
        public static FrameStats Of(double[] times, double[] pilot, List<long> quiet, List<long> spawning)
        {
            // Sorts a copy, so the caller's array keeps its frame order. At least one frame is
            // needed, since the averages and the last element fail on empty arrays; the byte lists
            // may be empty and then give 0.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            return new FrameStats(
                Percentile(sorted, 0.5),
                times.Average(),
                Percentile(sorted, 0.99),
                sorted[^1],
                pilot.Average(),
                quiet.Count,
                quiet.Count(b => b > 0),
                quiet.Count > 0 ? quiet.Max() : 0,
                spawning.Count,
                spawning.Count > 0 ? spawning.Average() : 0);
        }
    }
}
