using System.Numerics;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Autoplay;

/// <summary>
/// A computer player, for demos, soak runs and balancing. It plays from what is on the screen —
/// the egg, the hazards and stars in view (their colliders' world shapes), how fast the shaft
/// goes by and which screen shows — and only with finger 0, as a player would: a tap starts a
/// round, holding opens the parachute, letting go drops, and after a death it taps once the
/// game-over screen takes taps again.
/// <para>
/// In a round it keeps a safe stop ahead: it lets the egg fall while some "fall a while, then
/// hang" still misses every hazard foretold for the next second and a half, and holds otherwise.
/// Hazards are foretold from what was seen of them (see <see cref="HazardTrack"/>).
/// </para>
/// Call <see cref="Tick"/> once before every frame.
/// </summary>
public sealed class Autopilot
{
    // Frames a press is held at least, so the game's physics step has taken it before the lift.
    private const int MinHoldFrames = 3;
    private const int TapFrames = 3;
    private const int TapRetryFrames = 30;

    // Frames of hanging that a stop must survive, and the falls to try before it.
    private const int HangFrames = 36;
    private static ReadOnlySpan<int> FallChoices => [1, 2, 3, 4, 6, 8, 10, 13, 16, 20, 25, 30, 36, 43, 50, 60, 72, 84];

    // Clearance kept around the egg, in reference units.
    private const float Clearance = 10f;

    // Tracks made up front, more than a screen ever shows hazards, so a long run never grows them.
    private const int ReadyTracks = 16;

    private readonly Engine engine;
    private readonly Action<bool> finger;
    private readonly List<HazardTrack> tracks = [];
    private readonly List<HazardTrack> spare = [];
    private readonly List<HazardTrack> relevant = [];
    private readonly float[] fallDepth = new float[HazardTrack.MaxSteps + 1];
    private readonly float[] hangDepth = new float[HazardTrack.MaxSteps + 1];
    private readonly Vector2[] shape = new Vector2[HazardTrack.MaxCorners];
    private Scene? boundScene;
    private int boundLoads = -1;
    private GameManager? manager;
    private Progression? progression;
    private CircleCollider2D? egg;
    private Transform? shaft;
    private DescentModel? model;
    private long tick;
    private long changeTick;
    private long stamp;
    private float lastShaftY = float.NaN;
    private float lastDistance;
    private int tapLeft;
    private int tapWait;
    private GameManager.GameState lastState;

    /// <param name="finger">Puts finger 0 down (true) or lifts it; by default straight into the engine's input at the centre of the screen.</param>
    public Autopilot(Engine engine, Action<bool>? finger = null)
    {
        this.engine = engine;
        this.finger = finger ?? FeedEngine;
        for (var i = 0; i < ReadyTracks; i++)
        {
            spare.Add(new HazardTrack());
        }
    }

    /// <summary>From this level on (as the HUD numbers it) the player stops steering and lets the egg fall, so the round ends; null plays on.</summary>
    public int? GiveUpAtLevel { get; set; }

    /// <summary>Whether finger 0 is down.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Rounds this player has started.</summary>
    public int RoundsStarted { get; private set; }

    /// <summary>Looks at the screen and moves the finger; call it once before each frame.</summary>
    public void Tick()
    {
        tick++;
        if (!ReferenceEquals(engine.Scenes.activeScene, boundScene) || engine.Scenes.LoadCount != boundLoads)
        {
            Bind(engine.Scenes.activeScene);
        }

        if (manager is null || egg is null || shaft is null || engine.IsPaused)
        {
            SetFinger(false);
            return;
        }

        var state = manager.currentState;
        if (state == GameManager.GameState.GAME && lastState == GameManager.GameState.MENU)
        {
            RoundsStarted++;
        }

        lastState = state;
        switch (state)
        {
            case GameManager.GameState.MENU:
                Tap();
                break;
            case GameManager.GameState.END:
                if (manager.endCooldownLock && tapLeft == 0)
                {
                    SetFinger(false);
                }
                else
                {
                    Tap();
                }

                break;
            case GameManager.GameState.GAME:
                Play();
                break;
            default:
                SetFinger(false);
                break;
        }
    }

    private void Bind(Scene? scene)
    {
        boundScene = scene;
        boundLoads = engine.Scenes.LoadCount;
        foreach (var t in tracks)
        {
            t.Clear();
            spare.Add(t);
        }

        tracks.Clear();
        manager = scene?.Find("Managers/GameManager")?.GetComponent<GameManager>();
        progression = scene?.Find("Managers/Progression")?.GetComponent<Progression>();
        egg = scene?.Find("World/Player/" + Hazard.ROCK_NAME)?.GetComponent<CircleCollider2D>();
        shaft = scene?.Find("World/Level")?.transform;
        model ??= new DescentModel(engine.Screen.height / Canvas.ReferenceHeight);
        lastShaftY = float.NaN;
        lastState = GameManager.GameState.NONE;
        tapLeft = 0;
        tapWait = 0;
    }

    /// <summary>A short press, then a pause before the next one, for as long as the screen waits for a tap.</summary>
    private void Tap()
    {
        lastShaftY = float.NaN;
        if (tapLeft > 0)
        {
            tapLeft--;
            if (tapLeft == 0)
            {
                SetFinger(false);
                tapWait = TapRetryFrames;
            }

            return;
        }

        if (tapWait > 0)
        {
            tapWait--;
            return;
        }

        if (IsHolding)
        {
            SetFinger(false);
            return;
        }

        SetFinger(true);
        tapLeft = TapFrames;
    }

    private void Play()
    {
        tapLeft = 0;
        var shaftY = shaft!.position.Y;
        if (!float.IsNaN(lastShaftY))
        {
            var distance = shaftY - lastShaftY;
            model!.Observe(IsHolding, (int)(tick - 1 - changeTick), distance, lastDistance);
            lastDistance = distance;
        }

        lastShaftY = shaftY;
        if (GiveUpAtLevel is { } level && progression is not null && progression.getCurrentLevel() >= level)
        {
            SetFinger(false);
            return;
        }

        Look(shaftY);
        var wantHold = Decide(shaftY);
        var held = tick - changeTick;
        if (wantHold != IsHolding && (wantHold || held >= MinHoldFrames))
        {
            SetFinger(wantHold);
        }
    }

    /// <summary>Brings the tracks of the hazards and stars on screen up to date, in shaft space.</summary>
    private void Look(float shaftY)
    {
        foreach (var t in tracks)
        {
            t.SeenThisFrame = false;
        }

        var time = engine.Time.time;
        float width = engine.Screen.width, height = engine.Screen.height;
        var colliders = engine.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (ReferenceEquals(c, egg) || c.gameObject.GetComponent<Hazard>() is null)
            {
                continue;
            }

            var corners = c.WriteWorldShape(shape, out var centre, out var radius, out var min, out var max);
            if (max.X < 0f || min.X > width || max.Y < 0f || min.Y > height)
            {
                continue;
            }

            var track = TrackOf(c, corners == 0, radius, corners);
            var n = Math.Max(1, corners);
            if (corners == 0)
            {
                shape[0] = centre;
            }

            for (var k = 0; k < n; k++)
            {
                shape[k].Y -= shaftY;
            }

            track.Add(time, shape.AsSpan(0, n));
            track.SeenThisFrame = true;
        }

        for (var i = tracks.Count - 1; i >= 0; i--)
        {
            if (!tracks[i].SeenThisFrame)
            {
                tracks[i].Clear();
                spare.Add(tracks[i]);
                tracks.RemoveAt(i);
            }
        }
    }

    private HazardTrack TrackOf(Collider2D collider, bool circle, float radius, int corners)
    {
        foreach (var t in tracks)
        {
            if (ReferenceEquals(t.Collider, collider))
            {
                return t;
            }
        }

        HazardTrack track;
        if (spare.Count > 0)
        {
            track = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            track = new HazardTrack();
        }

        track.Begin(collider, circle, radius, corners);
        tracks.Add(track);
        return track;
    }

    /// <summary>True to hold the parachute open for the next frame, false to let the egg fall.</summary>
    private bool Decide(float shaftY)
    {
        var m = model!;
        egg!.WriteWorldShape(shape, out var eggCentre, out var eggRadius, out _, out _);
        var reach = eggRadius + (Clearance * m.Unit);
        var eggY = eggCentre.Y - shaftY;
        var frame = engine.Time.deltaTime > 0f ? engine.Time.deltaTime : 1.0 / 60.0;
        var latency = m.PressLatency;
        var steps = FallChoices[^1] + latency + HangFrames;
        stamp++;

        // The fall from now: going on if the finger is up, starting now if it is down.
        var sinceChange = (int)(tick - changeTick);
        var sinceRelease = IsHolding ? 0 : sinceChange;
        fallDepth[0] = 0f;
        for (var s = 1; s <= steps; s++)
        {
            fallDepth[s] = fallDepth[s - 1] + m.Fall(sinceRelease + s - 1);
        }

        SelectRelevant(eggCentre.X, reach, eggY - fallDepth[steps], eggY, steps * frame);
        if (relevant.Count == 0)
        {
            return false;
        }

        var egg0 = new Vector2(eggCentre.X, eggY);
        var fallHit = FirstHit(egg0, reach, frame, fallDepth, steps, 0, steps);

        // Hanging from now. While falling, a press now still falls through the latency; while
        // holding, a press just made may still be falling at the last frame's speed.
        int stayHit;
        if (IsHolding)
        {
            var still = Math.Max(0, latency - sinceChange);
            hangDepth[0] = 0f;
            for (var s = 1; s <= still; s++)
            {
                hangDepth[s] = hangDepth[s - 1] + lastDistance;
            }

            stayHit = FirstHit(egg0, reach, frame, hangDepth, still, 0, still + HangFrames);
        }
        else
        {
            stayHit = FirstHit(egg0, reach, frame, fallDepth, latency, 0, latency + HangFrames);
        }

        var fallBest = fallHit == int.MaxValue ? 0 : fallHit;
        foreach (var j in FallChoices)
        {
            var pressAt = j + latency;
            if (pressAt >= fallHit)
            {
                break;
            }

            var hit = FirstHit(egg0, reach, frame, fallDepth, pressAt, pressAt, pressAt + HangFrames);
            if (hit == int.MaxValue)
            {
                return false;
            }

            fallBest = Math.Max(fallBest, hit);
        }

        // No fall leaves a safe stop: hang if that is safe, else put the hit off for as long as possible.
        return stayHit == int.MaxValue || stayHit >= fallBest;
    }

    /// <summary>
    /// The first step in [from, to] at which the egg meets a foretold hazard, or int.MaxValue. The
    /// egg is <paramref name="depths"/>[s] below <paramref name="egg"/> up to step <paramref name="hangAt"/>,
    /// and hangs on from there.
    /// </summary>
    private int FirstHit(Vector2 egg, float reach, double frame, float[] depths, int hangAt, int from, int to)
    {
        var hold = model!.Hold;
        var last = Math.Min(to, HazardTrack.MaxSteps - 1);
        for (var s = from; s <= last; s++)
        {
            var depth = s <= hangAt ? depths[s] : depths[hangAt] + (hold * (s - hangAt));
            var at = egg with { Y = egg.Y - depth };
            for (var r = 0; r < relevant.Count; r++)
            {
                if (Meets(relevant[r], s, frame, at, reach))
                {
                    return s;
                }
            }
        }

        return int.MaxValue;
    }

    private bool Meets(HazardTrack track, int step, double frame, Vector2 egg, float reach)
    {
        var min = track.SweptMin;
        var max = track.SweptMax;
        var extra = track.Period > 0 ? 0f : track.TopSpeed * (float)(step * frame);
        if (egg.Y + reach + extra < min.Y || egg.Y - reach - extra > max.Y)
        {
            return false;
        }

        var predicted = track.Forecast(step, frame, stamp, out var margin);
        var radius = reach + margin;
        if (track.IsCircle)
        {
            var r = radius + track.Radius;
            return Vector2.DistanceSquared(egg, predicted[0]) <= r * r;
        }

        return Overlap2D.CirclePolygon(egg, radius, predicted);
    }

    /// <summary>The tracks that can come near the egg's column within the look-ahead.</summary>
    private void SelectRelevant(float x, float reach, float lowest, float highest, double seconds)
    {
        relevant.Clear();
        foreach (var t in tracks)
        {
            var extra = t.Period > 0 ? 0f : t.TopSpeed * (float)seconds;
            var min = t.SweptMin - new Vector2(extra);
            var max = t.SweptMax + new Vector2(extra);
            if (max.X < x - reach || min.X > x + reach || max.Y < lowest - reach || min.Y > highest + reach)
            {
                continue;
            }

            relevant.Add(t);
        }
    }

    private void SetFinger(bool down)
    {
        if (down == IsHolding)
        {
            return;
        }

        IsHolding = down;
        changeTick = tick;
        finger(down);
    }

    private void FeedEngine(bool down)
    {
        var centre = new Vector2(engine.Screen.width / 2f, engine.Screen.height / 2f);
        if (down)
        {
            engine.Input.Feed.FingerDown(0, centre);
        }
        else
        {
            engine.Input.Feed.FingerUp(0, centre);
        }
    }
}
