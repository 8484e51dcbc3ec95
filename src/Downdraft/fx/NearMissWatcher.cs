using System.Numerics;
using Downdraft.Egg;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// Notices a hazard that passes within <see cref="margin"/> of the egg without touching it, and
/// answers with a "CLOSE!" pop beside the egg and a whoosh. It only looks: it measures gaps
/// through the physics' distance query, sends no event and plays the whoosh straight through the
/// audio output, so a round's trace is the same with or without it. At most one a hazard, none
/// while the egg is invulnerable (after a hit, and all through the perk). It sits on the egg's
/// collider object, so the egg's contacts reach it and a hazard that touched is never a near miss.
/// </summary>
public sealed class NearMissWatcher : Component
{
    public const string POP_TEXT = "CLOSE!";

    // Canvas units anything may move in one physics step: the shaft at the perk's speed and a hazard's own motion, with room to spare.
    private const float MaxStepTravel = 200f;

    public References refs = new();

    /// <summary>The widest gap that still counts as close, in canvas units (a screen 1920 high).</summary>
    public float margin = 45f;

    public float whooshVolume = 0.7f;

    /// <summary>How far beside the egg's centre the pop shows, in canvas units, on the side away from the hazard.</summary>
    public float popSide = 250f;

    /// <summary>Near misses noticed since the scene began, and the hazard of the last one.</summary>
    public int nearMisses;
    public GameObject? lastNearMiss;

    // Hazards seen within the margin, until their object is destroyed. A handful at a time.
    private readonly List<Watched> watched = new(16);

    protected override void FixedUpdate()
    {
        watched.RemoveAll(static w => w.Hazard.IsDestroyed);
        var playing = refs.gameManager.currentState == GameManager.GameState.GAME;
        var blocked = refs.rock.isInvulnerable;
        var scale = Screen.height / Canvas.ReferenceHeight;
        var reach = margin * scale;

        // Decided a step late: the step that found the hazard beyond the margin has told us of any contact by now.
        for (var i = 0; i < watched.Count; i++)
        {
            var w = watched[i];
            if (w.Passing && !w.Done)
            {
                w.Done = true;
                if (!w.Touched && !w.Spoiled && playing && !blocked)
                {
                    lastNearMiss = w.Hazard;
                    Pop(w.Side);
                }
            }

            w.Gap = float.PositiveInfinity;
            watched[i] = w;
        }

        var egg = refs.egg;
        var colliders = Engine.Physics.Colliders;
        var eggAt = egg.transform.position;

        // The bounds are the last step's: a collider further out than the egg, the margin and a
        // step's worth of the fastest fall cannot be within the margin now.
        var far = (egg.radius + margin + MaxStepTravel) * scale;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (ReferenceEquals(c, egg)
                || c.minY > eggAt.Y + far || c.maxY < eggAt.Y - far || c.minX > eggAt.X + far || c.maxX < eggAt.X - far
                || c.gameObject.GetComponent<Hazard>() is null)
            {
                continue;
            }

            var gap = Physics2D.Distance(egg, c);
            var index = Find(c.gameObject);
            if (index < 0)
            {
                if (gap > reach)
                {
                    continue;
                }

                watched.Add(new Watched(c.gameObject));
                index = watched.Count - 1;
            }

            var w = watched[index];
            w.Gap = MathF.Min(w.Gap, gap);
            w.Side = c.transform.position.X < eggAt.X ? 1f : -1f;
            watched[index] = w;
        }

        for (var i = 0; i < watched.Count; i++)
        {
            var w = watched[i];
            if (w.Done)
            {
                continue;
            }

            if (w.Gap <= 0f)
            {
                w.Touched = true;
            }
            else if (w.Gap <= reach)
            {
                w.Close = true;
                w.Spoiled |= blocked || !playing;
            }
            else if (w.Close)
            {
                w.Passing = true;
            }

            watched[i] = w;
        }
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => MarkTouched(other);

    protected internal override void OnTriggerStay2D(Collider2D other) => MarkTouched(other);

    private void MarkTouched(Collider2D other)
    {
        if (other.gameObject.GetComponent<Hazard>() is null)
        {
            return;
        }

        var index = Find(other.gameObject);
        if (index < 0)
        {
            watched.Add(new Watched(other.gameObject) { Touched = true });
            return;
        }

        var w = watched[index];
        w.Touched = true;
        watched[index] = w;
    }

    private int Find(GameObject hazard)
    {
        for (var i = 0; i < watched.Count; i++)
        {
            if (ReferenceEquals(watched[i].Hazard, hazard))
            {
                return i;
            }
        }

        return -1;
    }

    private void Pop(float side)
    {
        nearMisses++;
        var pop = refs.popLabel;
        if (pop is not null)
        {
            var at = pop.transform.localPosition;
            pop.transform.localPosition = new Vector3(side * popSide, at.Y, at.Z);

            // Switched off and on, so a pop still showing starts again.
            pop.SetActive(false);
            pop.SetActive(true);
        }

        if (refs.whoosh is { } clip)
        {
            Engine.GetService<IAudioOutput>()?.PlayOneShot(clip, whooshVolume, AudioChannel.Effects);
        }
    }

    private struct Watched(GameObject hazard)
    {
        public readonly GameObject Hazard = hazard;
        public float Gap = float.PositiveInfinity;
        public float Side = 1f;
        public bool Close;
        public bool Touched;
        public bool Spoiled;
        public bool Passing;
        public bool Done;
    }

    public sealed class References
    {
        public Rock rock = null!;
        public GameManager gameManager = null!;
        public CircleCollider2D egg = null!;
        public GameObject? popLabel;
        public AudioClip? whoosh;
    }
}
