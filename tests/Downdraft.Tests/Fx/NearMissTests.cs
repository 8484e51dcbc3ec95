/*
 * Checks what counts as a near miss: a hazard that passes close to the egg without touching it,
 * counted once. Round starts a game and holds the parachute open, Bar adds a test hazard, and Move
 * places it by the gap between its lower edge and the top of the egg. Sweep slides it across frame
 * by frame, after which the tests read the watcher's count, the played sound, the pop and the
 * events sent. The last test lets the Autopilot play and compares counted hazards with touched
 * ones.
 */
using System.Numerics;
using Downdraft.Autoplay;
using Downdraft.Egg;
using Downdraft.Fx;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Scenes;
using GameEventSystem;

namespace Downdraft.Tests.Fx;

[Collection("Static")]
public class NearMissTests
{
    /// <summary>
    /// Used to turn a gap into a position, so it has to match the egg's collider for the gaps in
    /// these tests to be true.
    /// </summary>
    private const float EggRadius = 76f;
    private const float BarHeight = 40f;

    /// <summary>
    /// A bar slides across the egg's column in a running round, its lower edge <paramref name="gap"/>
    /// above the top of the egg (negative: into it), once or there and back. The parachute stays
    /// open so the shaft's own hazards stay far below while it does.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 1, 1)]
    [InlineData(5f, false, 1, 1)]
    [InlineData(100f, false, 1, 0)]
    [InlineData(-10f, false, 1, 0)]
    [InlineData(30f, true, 1, 0)]
    [InlineData(30f, false, 2, 1)]
    public void A_bar_passing_within_the_margin_without_touching_is_one_near_miss(float gap, bool invulnerable, int passes, int expected)
    {
        var round = Round();
        round.Rock.isInvulnerable = invulnerable;
        // Events sent while the round was starting are skipped below; only those of the sweep are
        // judged.
        var events = round.Run.Events.Count;

        var popShown = Sweep(round, gap, passes);

        // Two passes of the same bar still give 1: a hazard is counted once, not once per pass.
        Assert.Equal(expected, round.Watcher.nearMisses);
        Assert.Equal(expected, round.Run.Host.Audio.Played.Count(p => p.Clip == "Whoosh"));
        Assert.Equal(expected > 0, popShown);
        var sent = round.Run.Events.Skip(events).ToList();
        if (gap < 0f && !invulnerable)
        {
            Assert.Contains(SimpleEvent.HAZARD_HIT, sent);
        }
        else
        {
            // Looking at gaps sends nothing: the trace of a round is the same with near misses or without.
            Assert.Empty(sent);
        }
    }

    [Fact]
    public void A_hazard_that_touched_the_egg_is_never_a_near_miss_even_as_it_leaves_within_the_margin()
    {
        // The bar overlaps the egg by 10 px first. It then rises 5 px a frame through gaps such as
        // 5 and 30, which the theory above counts as near misses for a bar that never touched.
        var round = Round();
        var bar = Bar(round, gap: -10f);
        var egg = round.Egg.transform.position;

        // Into the egg from the side, then out again slowly, staying within the margin above it.
        for (var x = -700f; x <= 0f; x += 35f)
        {
            Move(bar, egg, x, -10f);
            round.Run.Host.Step();
        }

        for (var lift = -10f; lift <= 200f; lift += 5f)
        {
            Move(bar, egg, 0f, lift);
            round.Run.Host.Step();
        }

        // A few more frames, so that a count made late would still be seen.
        round.Run.Host.Step(5);
        Assert.Contains(SimpleEvent.HAZARD_HIT, round.Run.Events);
        Assert.Equal(0, round.Watcher.nearMisses);
    }

    [Fact]
    public void An_autoplayed_round_has_near_misses_and_none_of_them_touched_the_egg()
    {
        var run = new GameRun(seed: 3);
        run.Host.Load(1);
        var pilot = new Autopilot(run.Engine);
        var watcher = run.Get<NearMissWatcher>("World/Player/Rock");
        // Sits on the egg's own object to receive the same trigger calls, and is added before the
        // first step so that no touch goes unrecorded.
        var touched = run.Find("World/Player/Rock").AddComponent<TouchedHazards>();
        var popped = new List<GameObject>();
        var seen = 0;
        run.Host.StepUntil(
            () =>
            {
                pilot.Tick();
                // lastNearMiss names just the latest hazard, so it is read in the frame in which
                // the count rises, before another can replace it.
                if (watcher.nearMisses > seen)
                {
                    seen = watcher.nearMisses;
                    popped.Add(watcher.lastNearMiss!);
                }

                // Never ends the run early: the round is watched for the full 3600 frames, a
                // minute at 60 a second.
                return false;
            },
            maxFrames: 60 * 60);

        // Without this, a round with no near misses would pass the two checks below for want of
        // anything to compare.
        Assert.NotEmpty(popped);
        // Compared at the end, so a hazard that touched the egg after being counted fails too.
        Assert.Empty(popped.Intersect(touched.Hazards));
        Assert.Equal(popped.Count, popped.Distinct().Count());
    }

    private sealed record RoundSetup(GameRun Run, Rock Rock, NearMissWatcher Watcher, CircleCollider2D Egg);

    /// <summary>
    /// Waits until the game state is GAME, then presses without releasing, which keeps the
    /// parachute open for the whole test.
    /// </summary>
    private static RoundSetup Round()
    {
        var run = new GameRun(seed: 5).StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var manager = run.Get<GameManager>("Managers/GameManager");
        Assert.True(run.Host.StepUntil(() => manager.currentState == GameManager.GameState.GAME, maxFrames: 300));
        run.Host.Press();
        run.Host.Step(10);
        return new RoundSetup(run, run.Get<Rock>("World/Player"), run.Get<NearMissWatcher>("World/Player/Rock"), run.Get<CircleCollider2D>("World/Player/Rock"));
    }

    /// <summary>
    /// Starts 700 px left of the egg: at 240 px wide, its right edge is still 580 px away and the
    /// set-up cannot touch anything.
    /// </summary>
    private static GameObject Bar(RoundSetup round, float gap)
    {
        var bar = round.Run.Scene.CreateObject("TestBar", round.Run.Find("World"));
        var box = bar.AddComponent(new BoxCollider2D { size = new Vector2(240f, BarHeight) });
        box.layer = ShaftLayers.SENSOR;
        bar.AddComponent<Hazard>();
        Move(bar, round.Egg.transform.position, -700f, gap);
        return bar;
    }

    /// <summary>
    /// Centre height is egg + 76 + 20 + gap. A gap of 30 puts the centre 126 above the egg's and
    /// the lower edge 106, which is 30 above the top at 76.
    /// </summary>
    private static void Move(GameObject bar, Vector3 egg, float x, float gap) =>
        bar.transform.position = new Vector3(egg.X + x, egg.Y + EggRadius + (BarHeight / 2f) + gap, 0f);

    /// <summary>Slides the bar across; says whether the "CLOSE!" pop showed on the way.</summary>
    private static bool Sweep(RoundSetup round, float gap, int passes)
    {
        var pop = round.Run.Find("World/Player/Rock/ClosePop");
        var shown = false;
        var bar = Bar(round, gap);
        // Read once, so the gap holds only while the egg stays where it is; the parachute fall
        // moves the shaft instead.
        var egg = round.Egg.transform.position;
        for (var pass = 0; pass < passes; pass++)
        {
            // Even passes run from left to right and odd ones back. Forty moves of 35 px cover the
            // 1400 px between -700 and 700.
            var from = pass % 2 == 0 ? -700f : 700f;
            for (var k = 0; k <= 40; k++)
            {
                Move(bar, egg, from + (Math.Sign(-from) * 35f * k), gap);
                round.Run.Host.Step();
                // Gathered over the frames, since the pop may be hidden again by the end of the
                // sweep.
                shown |= pop.activeSelf;
            }

            // The bar rests at the far side for five frames, leaving time for a pop that comes
            // after the pass.
            for (var k = 0; k < 5; k++)
            {
                round.Run.Host.Step();
                shown |= pop.activeSelf;
            }
        }

        return shown;
    }

    /// <summary>Every hazard whose trigger met the egg.</summary>
    private sealed class TouchedHazards : Component
    {
        public HashSet<GameObject> Hazards { get; } = [];

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Other triggers can meet the egg as well; only objects with a Hazard are noted.
            if (other.gameObject.GetComponent<Hazard>() is not null)
            {
                Hazards.Add(other.gameObject);
            }
        }
    }
}
