using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Finds trigger contacts after every physics step and tells both objects. A contact is two
/// registered colliders on different objects whose layers meet, at least one of them a trigger,
/// whose shapes overlap (touching counts). Each step compares this step's contacts with the last
/// step's: new ones get enter, lasting ones stay, ended ones exit — also when a collider was
/// disabled or its object deactivated or destroyed since, in which case the exit still reaches
/// the components of that object. Within a step all exits come first, then enters and stays;
/// each group in the order the colliders registered (the earlier collider's object hears first).
/// Every awake component of an object hears, enabled or not.
/// </summary>
public sealed class Physics2D
{
    public const int LayerCount = 32;

    // How much wider the other axis must spread before the sweep turns to it.
    private const float AxisSwitch = 1.25f;

    private readonly Engine engine;
    private readonly List<Collider2D> colliders = [];
    private readonly List<Collider2D> sweep = [];
    private readonly uint[] layerMasks = new uint[LayerCount];
    private Vector2[] vertices = new Vector2[256];
    private ulong[] candidates = new ulong[64];
    private ContactPair[] previous = new ContactPair[64];
    private ContactPair[] current = new ContactPair[64];
    private ContactPair[] ended = new ContactPair[64];
    private bool[] isNew = new bool[64];
    private int previousCount;
    private long nextSeq;
    private bool alongY;

    internal Physics2D(Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    internal Engine Engine => engine;

    /// <summary>Colliders taking part in contacts now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The colliders taking part in contacts, in the order they registered.</summary>
    internal IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Contacts found at the last step.</summary>
    public int ContactCount => previousCount;

    /// <summary>Says whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet; all layers meet until told otherwise.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// How far apart the two colliders' shapes are as their objects stand now, in world units: 0
    /// when they overlap or touch. It reads the transforms afresh, reports no contact and asks
    /// nothing of the layers, so looking never changes what the next step finds.
    /// </summary>
    public static float Distance(Collider2D a, Collider2D b)
    {
        var countA = a.LocalVertexCount;
        var countB = b.LocalVertexCount;
        Span<Vector2> shapeA = countA > MaxStackCorners ? new Vector2[countA] : stackalloc Vector2[countA];
        Span<Vector2> shapeB = countB > MaxStackCorners ? new Vector2[countB] : stackalloc Vector2[countB];
        var nA = a.WriteWorldShape(shapeA, out var centreA, out var radiusA, out _, out _);
        var nB = b.WriteWorldShape(shapeB, out var centreB, out var radiusB, out _, out _);
        if (nA == 0 && nB == 0)
        {
            return Distance2D.Circles(centreA, radiusA, centreB, radiusB);
        }

        if (nA == 0 || nB == 0)
        {
            return nA == 0 ? Distance2D.CirclePolygon(centreA, radiusA, shapeB[..nB]) : Distance2D.CirclePolygon(centreB, radiusB, shapeA[..nA]);
        }

        return Distance2D.Polygons(shapeA[..nA], shapeB[..nB]);
    }

    // Shapes with more corners than this (none in the game's content) take a heap array.
    private const int MaxStackCorners = 32;

    internal void Register(Collider2D collider)
    {
        if (collider.IsRegistered)
        {
            return;
        }

        collider.Validate();
        collider.registrationSeq = ++nextSeq;
        colliders.Add(collider);
        sweep.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        // The contact list keeps the collider, so its exit is still sent at the next step.
        collider.registrationSeq = 0;
        colliders.Remove(collider);
        sweep.Remove(collider);
    }

    internal void Step()
    {
        PlaceShapes();
        var found = FindCandidates();
        candidates.AsSpan(0, found).Sort();
        if (current.Length < found)
        {
            current = new ContactPair[Math.Max(found, current.Length * 2)];
        }

        for (var i = 0; i < found; i++)
        {
            var key = candidates[i];
            current[i] = new ContactPair(colliders[(int)(key >> 32)], colliders[(int)(key & uint.MaxValue)]);
        }

        var endedCount = Diff(found);

        // The lists are settled before anyone hears, so a callback that throws leaves them whole.
        (previous, current) = (current, previous);
        previousCount = found;
        for (var i = 0; i < endedCount; i++)
        {
            var pair = ended[i];
            Tell(pair.First, pair.Second, Contact.Exit);
            Tell(pair.Second, pair.First, Contact.Exit);
            ended[i] = default;
        }

        for (var i = 0; i < found; i++)
        {
            var pair = previous[i];
            var kind = isNew[i] ? Contact.Enter : Contact.Stay;
            Tell(pair.First, pair.Second, kind);
            Tell(pair.Second, pair.First, kind);
        }
    }

    internal void OnObjectDestroyed(GameObject go)
    {
        // An object destroyed while inactive never enabled its colliders; one destroyed while
        // running disabled them already. This catches a collider that is left over either way.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D c)
            {
                Unregister(c);
            }
        }
    }

    private enum Contact
    {
        Enter,
        Stay,
        Exit,
    }

    private static void Tell(Collider2D self, Collider2D other, Contact kind)
    {
        var components = self.gameObject.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.IsAwake)
            {
                continue;
            }

            switch (kind)
            {
                case Contact.Enter:
                    c.OnTriggerEnter2D(other);
                    break;
                case Contact.Stay:
                    c.OnTriggerStay2D(other);
                    break;
                default:
                    c.OnTriggerExit2D(other);
                    break;
            }
        }
    }

    /// <summary>Walks last step's and this step's sorted contacts together: ended ones are collected, new ones marked.</summary>
    private int Diff(int found)
    {
        if (isNew.Length < found)
        {
            isNew = new bool[Math.Max(found, isNew.Length * 2)];
        }

        if (ended.Length < previousCount)
        {
            ended = new ContactPair[Math.Max(previousCount, ended.Length * 2)];
        }

        var endedCount = 0;
        int i = 0, j = 0;
        while (i < previousCount || j < found)
        {
            var order = i == previousCount ? 1 : j == found ? -1 : previous[i].CompareTo(current[j]);
            if (order < 0)
            {
                var gone = previous[i++];

                // When both objects are gone (a scene unloaded) no running component could hear the exit.
                if (!(gone.First.gameObject.IsDestroyed && gone.Second.gameObject.IsDestroyed))
                {
                    ended[endedCount++] = gone;
                }
            }
            else if (order > 0)
            {
                isNew[j++] = true;
            }
            else
            {
                isNew[j++] = false;
                i++;
            }
        }

        Array.Clear(previous, 0, previousCount);
        return endedCount;
    }

    /// <summary>Brings every collider's world shape and bounds up to date.</summary>
    private void PlaceShapes()
    {
        var used = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.rank = i;
            var n = c.LocalVertexCount;
            if (used + n > vertices.Length)
            {
                Array.Resize(ref vertices, Math.Max(used + n, vertices.Length * 2));
            }

            c.vertexCount = c.WriteWorldShape(vertices.AsSpan(used, n), out c.circleCentre, out c.circleRadius, out var min, out var max);
            c.vertexStart = used;
            c.minX = min.X;
            c.maxX = max.X;
            c.minY = min.Y;
            c.maxY = max.Y;
            used += c.vertexCount;
        }
    }

    /// <summary>
    /// Sort and sweep along the axis the colliders spread along (y down a shaft, x across a wide
    /// level), then the exact test; returns how many candidates it wrote.
    /// </summary>
    private int FindCandidates()
    {
        if (ChooseAxis())
        {
            // A new axis: last step's order says nothing, so the list is sorted afresh.
            sweep.Sort(alongY ? static (a, b) => a.minY.CompareTo(b.minY) : static (a, b) => a.minX.CompareTo(b.minX));
        }
        else
        {
            // Last step's order is nearly right for this one, so an insertion sort is close to linear.
            for (var i = 1; i < sweep.Count; i++)
            {
                var item = sweep[i];
                var key = Low(item);
                var j = i - 1;
                while (j >= 0 && Low(sweep[j]) > key)
                {
                    sweep[j + 1] = sweep[j];
                    j--;
                }

                sweep[j + 1] = item;
            }
        }

        var found = 0;
        for (var i = 0; i < sweep.Count; i++)
        {
            var a = sweep[i];
            var end = High(a);
            for (var j = i + 1; j < sweep.Count; j++)
            {
                var b = sweep[j];
                if (Low(b) > end)
                {
                    break;
                }

                if (b.minY > a.maxY || a.minY > b.maxY || b.minX > a.maxX || a.minX > b.maxX || !Meet(a, b) || !Overlaps(a, b))
                {
                    continue;
                }

                if (found == candidates.Length)
                {
                    Array.Resize(ref candidates, candidates.Length * 2);
                }

                var (low, high) = a.rank < b.rank ? (a.rank, b.rank) : (b.rank, a.rank);
                candidates[found++] = ((ulong)(uint)low << 32) | (uint)high;
            }
        }

        return found;
    }

    /// <summary>
    /// Sweeps along the axis on which the colliders' bounds spread wider; the other axis must be
    /// clearly wider to switch, so a scene about square does not switch back and forth. Returns
    /// whether the axis changed.
    /// </summary>
    private bool ChooseAxis()
    {
        if (sweep.Count < 2)
        {
            return false;
        }

        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var c in sweep)
        {
            minX = MathF.Min(minX, c.minX);
            maxX = MathF.Max(maxX, c.maxX);
            minY = MathF.Min(minY, c.minY);
            maxY = MathF.Max(maxY, c.maxY);
        }

        var spreadX = maxX - minX;
        var spreadY = maxY - minY;
        var wanted = alongY ? !(spreadX > spreadY * AxisSwitch) : spreadY > spreadX * AxisSwitch;
        if (wanted == alongY)
        {
            return false;
        }

        alongY = wanted;
        return true;
    }

    private float Low(Collider2D c) => alongY ? c.minY : c.minX;

    private float High(Collider2D c) => alongY ? c.maxY : c.maxX;

    private bool Meet(Collider2D a, Collider2D b) =>
        (a.isTrigger || b.isTrigger)
        && (layerMasks[a.layer] & (1u << b.layer)) != 0
        && !ReferenceEquals(a.gameObject, b.gameObject);

    private bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            return Overlap2D.Circles(a.circleCentre, a.circleRadius, b.circleCentre, b.circleRadius);
        }

        if (a.IsCircle || b.IsCircle)
        {
            var (circle, polygon) = a.IsCircle ? (a, b) : (b, a);
            return Overlap2D.CirclePolygon(circle.circleCentre, circle.circleRadius, Corners(polygon));
        }

        return Overlap2D.Polygons(Corners(a), Corners(b));
    }

    private ReadOnlySpan<Vector2> Corners(Collider2D c) => vertices.AsSpan(c.vertexStart, c.vertexCount);

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, $"layers are 0 to {LayerCount - 1}");
        }
    }
}
