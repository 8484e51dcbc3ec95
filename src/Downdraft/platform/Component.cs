using System.Collections;

namespace Downdraft.Platform;

/// <summary>
/// Base of every component. Execution order: Awake (created) → OnEnable → Start (before its
/// first frame) → per frame FixedUpdate (0 or more physics steps), trigger contacts, Update →
/// OnDisable → OnDestroy. A scene is created whole before any Start runs, so components can find
/// each other in Start. Disabling a component ends its timed routines and delayed calls.
/// </summary>
public abstract class Component
{
    private bool enabledFlag = true;
    private List<Coroutine>? routines;

    public GameObject gameObject { get; private set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>The engine this component runs in; only valid once it is awake.</summary>
    protected Engine Engine => gameObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' is not in a running scene");

    protected EngineTime Time => Engine.Time;

    protected Input Input => Engine.Input;

    protected Screen Screen => Engine.Screen;

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            if (!IsAwake || IsDestroyed || !gameObject.activeInHierarchy)
            {
                return;
            }

            if (value)
            {
                DoEnable();
            }
            else
            {
                DoDisable();
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && IsAwake && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var coroutine = new Coroutine(this, routine);
        if (!isActiveAndEnabled)
        {
            // Routines of a component that is not running would never be resumed; they end at once.
            coroutine.Finish();
            return coroutine;
        }

        (routines ??= []).Add(coroutine);
        Engine.Routines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.Owner != this)
        {
            return;
        }

        coroutine.Finish();
        routines?.Remove(coroutine);
    }

    public void StopAllCoroutines()
    {
        if (routines is null)
        {
            return;
        }

        foreach (var r in routines)
        {
            r.Finish();
        }

        routines.Clear();
    }

    /// <summary>Calls <paramref name="operation"/> after <paramref name="seconds"/> of game time, unless the component stops first.</summary>
    public void Invoke(Action operation, float seconds)
    {
        if (isActiveAndEnabled)
        {
            Engine.Routines.Invoke(this, operation, seconds);
        }
    }

    public void CancelInvoke() => gameObject.Engine?.Routines.CancelInvokes(this);

    /// <summary>Destroys an object at the end of this frame.</summary>
    protected void Destroy(GameObject target) => Engine.Destroy(target);

    /// <summary>Makes an instance of a template, see <see cref="Engine.Instantiate"/>.</summary>
    protected GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Instantiate(template, parent?.gameObject, worldPositionStays);

    internal void RoutineFinished(Coroutine coroutine) => routines?.Remove(coroutine);

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void RunAwakeAndEnable()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsAwake)
        {
            IsAwake = true;
            gameObject.Engine!.Register(this);
            Awake();
        }

        if (enabledFlag && gameObject.activeInHierarchy)
        {
            DoEnable();
        }
    }

    internal void RunDisable()
    {
        if (IsAwake && enabledFlag && !IsDestroyed)
        {
            DoDisable();
        }
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (IsAwake)
        {
            OnDestroy();
        }
    }

    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal Component CloneForInstance()
    {
        var clone = (Component)MemberwiseClone();
        clone.AfterClone();
        return clone;
    }

    /// <summary>Called on a fresh copy made for an instance, before any reference in it is remapped; for state a copy must not share.</summary>
    private protected virtual void AfterClone()
    {
    }

    internal void ResetForInstance()
    {
        gameObject = null!;
        IsAwake = false;
        IsStarted = false;
        IsDestroyed = false;
        routines = null;
    }

    private void DoEnable()
    {
        OnEnable();
        if (!IsStarted)
        {
            gameObject.Engine?.QueueStart(this);
        }
    }

    private void DoDisable()
    {
        OnDisable();
        StopAllCoroutines();
        gameObject.Engine?.Routines.CancelInvokes(this);
    }
}
