namespace Downdraft.Platform;

/// <summary>
/// Hands out instances of effect templates so hits, perks and levels do not make a new object
/// every time. An instance is free while it is not active in the hierarchy: a
/// <see cref="ParticleSystem"/> with <see cref="ParticleSystem.deactivateWhenDone"/> switches
/// itself off once it has played out, and one under a caller's object that was switched off has
/// been cleared with it; one under a caller's object that is destroyed comes back to the pool
/// root, switched off. Instances live in the game scene, under a pool root at the world origin or
/// under the caller's object, so they die with the scene: after a load the pool forgets whatever
/// the old scene took with it and starts a new root on demand.
/// </summary>
public sealed class ParticlePool
{
    /// <summary>The name of the object instances sit under by default.</summary>
    public const string RootName = "ParticlePool";

    private readonly Engine engine;
    private readonly Dictionary<GameObject, List<GameObject>> instances = [];
    private readonly List<(GameObject Template, int Count)> ready = [];
    private GameObject? root;

    public ParticlePool(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.Destroying += OnDestroying;
    }

    /// <summary>Live instances the pool knows, in use or free.</summary>
    public int InstanceCount
    {
        get
        {
            var n = 0;
            foreach (var list in instances.Values)
            {
                foreach (var instance in list)
                {
                    n += instance.IsDestroyed ? 0 : 1;
                }
            }

            return n;
        }
    }

    /// <summary>Every instance the lists still hold, destroyed or not: what could leak across loads.</summary>
    internal int HeldCount
    {
        get
        {
            var n = 0;
            foreach (var list in instances.Values)
            {
                n += list.Count;
            }

            return n;
        }
    }

    /// <summary>
    /// After every load, <paramref name="count"/> instances of <paramref name="template"/> wait
    /// free, switched off: the first effects of a round then make no object mid-round.
    /// </summary>
    public void KeepReady(GameObject template, int count) => ready.Add((template, count));

    /// <summary>Templates the pool keeps instances of.</summary>
    public int TemplateCount => instances.Count;

    /// <summary>
    /// The next free instance of <paramref name="template"/>, activated (which restarts its effect);
    /// a new one when none is free. It sits under <paramref name="parent"/> when given, so a local
    /// position places it relative to the caller; otherwise under the pool root at the world origin
    /// with unit scale, so its local position is a world position. Its local placement starts as
    /// the template's.
    /// </summary>
    public GameObject Get(GameObject template, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"effect template '{template.name}' has been destroyed", nameof(template));
        }

        if (parent is { IsDestroyed: true })
        {
            throw new ArgumentException($"cannot place effect '{template.name}' under '{parent.name}': that object has been destroyed", nameof(parent));
        }

        if (!instances.TryGetValue(template, out var list))
        {
            if (template.GetComponent<ParticleSystem>() is not { deactivateWhenDone: true })
            {
                throw new ArgumentException($"effect template '{template.name}' needs a ParticleSystem with deactivateWhenDone on its root object, or its instances never come back to the pool", nameof(template));
            }

            list = [];
            instances[template] = list;
        }

        var holder = parent ?? Root();
        for (var i = 0; i < list.Count; i++)
        {
            var instance = list[i];
            if (instance.IsDestroyed)
            {
                // Its caller's object took it along.
                list.RemoveAt(i--);
                continue;
            }

            if (instance.activeInHierarchy)
            {
                continue;
            }

            // Off first, so the move and the placement happen before it restarts.
            instance.SetActive(false);
            if (instance.Parent != holder)
            {
                instance.SetParent(holder, worldPositionStays: false);
            }

            var t = instance.transform;
            t.localPosition = template.transform.localPosition;
            t.localRotationZ = template.transform.localRotationZ;
            t.localScale = template.transform.localScale;
            instance.SetActive(true);
            return instance;
        }

        var made = engine.Instantiate(template, holder);
        made.SetActive(true);
        list.Add(made);
        return made;
    }

    private GameObject Root()
    {
        var scene = engine.Scenes.activeScene ?? throw new InvalidOperationException("no scene is loaded to hold pooled effects");
        if (root is null || root.IsDestroyed || root.Scene != scene)
        {
            root = scene.CreateObject(RootName);
        }

        return root;
    }

    /// <summary>
    /// An instance under an object that is being destroyed (a star's burst in its shaft block)
    /// comes back to the pool root, switched off, instead of dying with it: the next effect then
    /// needs no new object.
    /// </summary>
    private void OnDestroying(GameObject target)
    {
        foreach (var list in instances.Values)
        {
            foreach (var instance in list)
            {
                if (!instance.IsDestroyed && instance != target && IsUnder(instance, target))
                {
                    instance.SetActive(false);
                    instance.SetParent(Root(), worldPositionStays: false);
                }
            }
        }
    }

    /// <summary>
    /// Makes the ready instances under a switched-off shelf of the root, so none of them runs (or
    /// plays, which would draw from the engine's random numbers) until it is handed out.
    /// </summary>
    private void TopUp(Scene scene)
    {
        if (!scene.IsRunning || ready.Count == 0)
        {
            return;
        }

        var shelf = Root().AddChild("Ready", active: false);
        foreach (var (template, count) in ready)
        {
            if (!instances.TryGetValue(template, out var list))
            {
                list = [];
                instances[template] = list;
            }

            for (var i = 0; i < count; i++)
            {
                list.Add(engine.Instantiate(template, shelf));
            }
        }
    }

    private static bool IsUnder(GameObject instance, GameObject ancestor)
    {
        for (var p = instance.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (root is not null && root.Scene != scene)
        {
            root = null;
        }

        TopUp(scene);

        // Instances under objects kept across loads stay in the pool; the rest died with their scene.
        // A template left with none is forgotten too: a scene that makes its own template anew at
        // every load would otherwise leave one behind each time.
        foreach (var (template, list) in instances)
        {
            list.RemoveAll(static go => go.IsDestroyed);
            if (template.IsDestroyed || list.Count == 0)
            {
                instances.Remove(template);
            }
        }
    }
}
