namespace Downdraft.Platform;

/// <summary>
/// The frame loop and the services the components reach through their objects. One frame:
/// read input → physics steps of 0.02 s of game time (each: FixedUpdate, then trigger contacts)
/// → Update → timed routines and delayed calls → tweens → end-of-frame destroys and scene loads.
/// The host draws after that.
/// </summary>
public sealed class Engine
{
    private readonly IClock clock;
    private readonly List<Component> updateList = [];
    private readonly List<Component> fixedList = [];
    private readonly List<Component> startQueue = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly int maxSteps;
    private double physicsAccumulator;
    private bool listsDirty;
    private double lastClockRealTime;
    private double pausedRealTime;
    private bool gamePausedNow;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock;
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Settings = options.Settings;
        var seed = options.Seed ?? Environment.TickCount;
        Random = new EngineRandom(seed);
        Presentation = new Presentation(seed);
        Input = new Input { debugKeysEnabled = options.DebugKeys };
        maxSteps = options.MaxPhysicsStepsPerFrame;
        Routines = new RoutineRunner(Time);
        Tweens = new TweenManager(this);
        Physics = new Physics2D(this);
        Scenes = new SceneManager(this);
    }

    public EngineTime Time { get; } = new();

    public Input Input { get; }

    public Screen Screen { get; }

    public IStoredSettings Settings { get; }

    public EngineRandom Random { get; }

    /// <summary>Look-only state: reduce motion, the world's draw offset and flash, the cosmetic generator.</summary>
    public Presentation Presentation { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public TweenManager Tweens { get; }

    public Physics2D Physics { get; }

    /// <summary>
    /// What the frame loop carries from frame to frame besides the times: the game time not yet
    /// taken by a physics step, the real time left out for game pauses, the clock's last reading
    /// and whether the game was paused, so a recorded round starts from the same place.
    /// </summary>
    internal EngineClockState ClockState
    {
        get => new(physicsAccumulator, pausedRealTime, lastClockRealTime, gamePausedNow, IsGamePaused);
        set => (physicsAccumulator, pausedRealTime, lastClockRealTime, gamePausedNow, IsGamePaused) = value;
    }

    /// <summary>Frames per second the host should pace at; -1 until the game sets it.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>True while the app is paused (focus lost); the host stops calling <see cref="Frame"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// True while the game is paused under a menu: physics, the game's updates, its routines and
    /// its tweens stand still, while input, the components that run in a game pause and their own
    /// tweens go on. Unlike <see cref="IsPaused"/> it tells no component of an application pause.
    /// A change takes effect with the next frame, so every frame the game runs is a whole one.
    /// </summary>
    public bool IsGamePaused { get; private set; }

    /// <summary>Components that are awake and not destroyed.</summary>
    public int LiveComponentCount { get; private set; }

    /// <summary>Called after each frame's end-of-frame work; the host's runner and tests hook in here.</summary>
    public event Action? FrameEnded;

    /// <summary>Told of an object about to be destroyed at the end of a frame, while its tree is still whole.</summary>
    internal event Action<GameObject>? Destroying;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");

    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        var reading = clock.NextFrame();
        if (gamePausedNow != IsGamePaused)
        {
            gamePausedNow = IsGamePaused;
            if (gamePausedNow)
            {
                Input.LiftFingers();
            }
        }

        var paused = gamePausedNow;
        Time.frameCount++;
        Time.deltaTime = paused ? 0f : (float)reading.DeltaTime;
        Time.unscaledDeltaTime = (float)reading.DeltaTime;
        if (!paused)
        {
            Time.time += reading.DeltaTime;
        }

        // The game's real time leaves out its pauses, so a paused round neither scores nor speeds
        // up. A host whose clock already holds still in a pause adds nothing here.
        if (paused)
        {
            pausedRealTime += reading.RealTime - lastClockRealTime;
        }

        lastClockRealTime = reading.RealTime;
        Time.realtimeSinceStartup = reading.RealTime - pausedRealTime;
        Time.localNow = reading.LocalNow;

        Input.BeginFrame(holdFingers: paused);
        RunStarts();

        if (!paused)
        {
            physicsAccumulator += reading.DeltaTime;
        }

        var steps = 0;
        while (physicsAccumulator >= EngineTime.FixedDeltaTime - EngineTime.Epsilon)
        {
            if (steps == maxSteps)
            {
                // A long stall: drop the rest instead of spiralling into ever longer frames.
                physicsAccumulator = 0;
                break;
            }

            physicsAccumulator -= EngineTime.FixedDeltaTime;
            steps++;
            RunList(fixedList, update: false);
            Physics.Step();
        }

        RunStarts();
        RunList(updateList, update: true);
        if (!paused)
        {
            Routines.Run();
        }

        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime, paused);
        EndOfFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Reads the clock once without running a frame, so the first frame's readings are known to set-up work.</summary>
    public void PrimeLocalTime(DateTime localNow) => Time.localNow = localNow;

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy(GameObject target)
    {
        if (!target.IsDestroyed && !destroyQueue.Contains(target))
        {
            destroyQueue.Add(target);
        }
    }

    /// <summary>Keeps the object (a root) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Parent is not null)
        {
            target.SetParent(null);
        }

        target.Scene?.RemoveRoot(target);
        target.SetSceneRecursive(Scenes.Persistent);
        Scenes.Persistent.AddRoot(target);
        target.RefreshHierarchy();
    }

    /// <summary>
    /// Makes an instance of a template (or of any object): the tree is copied, references that
    /// point inside the copy are remapped to the copy, and the instance runs at once when its
    /// parent is active. Without <paramref name="worldPositionStays"/> the copy keeps the
    /// template's local placement under its new parent.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, bool worldPositionStays = false)
    {
        var scene = parent?.Scene ?? Scenes.activeScene ?? throw new InvalidOperationException("no scene to instantiate into");
        var copy = Instancer.Copy(template, scene);
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                var world = template.transform.position;
                parent.AddClonedChild(copy);
                copy.transform.position = world;
            }
            else
            {
                parent.AddClonedChild(copy);
            }
        }
        else
        {
            scene.AddRoot(copy);
        }

        copy.RefreshHierarchy();
        return copy;
    }

    /// <summary>
    /// Pauses or resumes the game (not the app) from the next frame on. Fingers down when the pause
    /// starts are lifted; the game sees them end in its first frame after the pause, so nothing
    /// stays held across it.
    /// </summary>
    public void SetGamePaused(bool paused)
    {
        if (paused != IsGamePaused)
        {
            IsGamePaused = paused;
            Log.Info(paused ? "game paused" : "game resumed");
        }
    }

    /// <summary>Tells every running component that the app was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        IsPaused = paused;
        // A copy: a component may create or destroy others when it hears of the pause.
        foreach (var c in AllLive())
        {
            if (c.isActiveAndEnabled)
            {
                c.OnApplicationPause(paused);
            }
        }
    }

    internal void Register(Component component)
    {
        LiveComponentCount++;
        allLive.Add(component);
        var type = component.GetType();
        if (Overrides.Update(type))
        {
            updateList.Add(component);
        }

        if (Overrides.FixedUpdate(type))
        {
            fixedList.Add(component);
        }
    }

    internal void QueueStart(Component component) => startQueue.Add(component);

    internal void NotifyDestroyed(GameObject go)
    {
        listsDirty = true;
        Tweens.OnObjectDestroyed(go);
        Physics.OnObjectDestroyed(go);
    }

    private readonly List<Component> allLive = [];

    private List<Component> AllLive() => [.. allLive];

    private void RunStarts()
    {
        var kept = 0;
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (gamePausedNow && c is not IRunsInGamePause && !c.IsStarted)
            {
                // A game component made during a pause starts with the game's next frame.
                startQueue[kept++] = c;
                continue;
            }

            if (!c.IsStarted && c.isActiveAndEnabled)
            {
                c.RunStart();
            }
        }

        startQueue.RemoveRange(kept, startQueue.Count - kept);
    }

    private void RunList(List<Component> list, bool update)
    {
        // Components added during the pass wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.isActiveAndEnabled || (gamePausedNow && c is not IRunsInGamePause))
            {
                continue;
            }

            if (update)
            {
                c.RunUpdate();
            }
            else
            {
                c.RunFixedUpdate();
            }
        }
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            Destroying?.Invoke(destroyQueue[i]);
            destroyQueue[i].DestroyImmediate();
        }

        destroyQueue.Clear();
        Scenes.EndOfFrame();
        if (listsDirty)
        {
            listsDirty = false;
            updateList.RemoveAll(static c => c.IsDestroyed);
            fixedList.RemoveAll(static c => c.IsDestroyed);
            var before = allLive.Count;
            allLive.RemoveAll(static c => c.IsDestroyed);
            LiveComponentCount -= before - allLive.Count;
        }
    }

    private static class Overrides
    {
        private static readonly Dictionary<Type, (bool Update, bool Fixed)> Cache = [];

        public static bool Update(Type t) => Get(t).Update;

        public static bool FixedUpdate(Type t) => Get(t).Fixed;

        private static (bool Update, bool Fixed) Get(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var entry))
                {
                    entry = (Declares(t, "Update"), Declares(t, "FixedUpdate"));
                    Cache[t] = entry;
                }

                return entry;
            }
        }

        private static bool Declares(Type t, string method)
        {
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
