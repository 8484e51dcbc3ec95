namespace Downdraft.Platform;

/// <summary>
/// Scenes by build index. A load asked for during a frame takes effect at the end of that
/// frame: the old scene's components are disabled and destroyed, then the new scene is
/// composed and run. A background load composes its scene only when activation is allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, ISceneBuilder> builders = [];
    private int? pendingLoad;
    private SceneLoadHandle? pendingHandle;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", -1);
        Persistent.Run();
    }

    public Scene? activeScene { get; private set; }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Persistent { get; }

    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Told the build index of a scene about to be composed, once the old scene is gone.</summary>
    public event Action<int>? SceneBuilding;

    public void Register(int buildIndex, ISceneBuilder builder) => builders[buildIndex] = builder;

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        RequireBuilder(buildIndex);
        pendingLoad = buildIndex;
    }

    public SceneLoadHandle LoadSceneAsync(int buildIndex)
    {
        RequireBuilder(buildIndex);
        pendingHandle = new SceneLoadHandle(buildIndex);
        return pendingHandle;
    }

    /// <summary>Loads a scene at once; the host uses it for the first scene.</summary>
    public void LoadNow(int buildIndex)
    {
        RequireBuilder(buildIndex);
        Replace(buildIndex);
    }

    internal void EndOfFrame()
    {
        if (pendingLoad is { } index)
        {
            pendingLoad = null;
            Replace(index);
        }
        else if (pendingHandle is { allowSceneActivation: true } handle)
        {
            pendingHandle = null;
            Replace(handle.buildIndex);
            handle.isDone = true;
        }
    }

    private void Replace(int buildIndex)
    {
        if (activeScene is not null)
        {
            activeScene.Unload();
        }

        SceneBuilding?.Invoke(buildIndex);
        var builder = builders[buildIndex];
        var scene = new Scene(engine, builder.Name, buildIndex);
        activeScene = scene;
        builder.Build(scene);
        LoadCount++;
        scene.Run();
        SceneLoaded?.Invoke(scene);
    }

    private void RequireBuilder(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        }
    }
}
