namespace Downdraft.Platform;

/// <summary>A loaded scene: its root objects, in hierarchy order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public Engine Engine { get; }

    /// <summary>False while the scene is being composed; its components get no callbacks until it runs.</summary>
    public bool IsRunning { get; private set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject CreateObject(string objectName, GameObject? parent = null, bool active = true)
    {
        if (parent is not null)
        {
            return parent.AddChild(objectName, active);
        }

        var go = GameObject.CreateInScene(objectName, this);
        if (!active)
        {
            go.SetActive(false);
        }

        roots.Add(go);
        go.RefreshHierarchy();
        return go;
    }

    /// <summary>Finds an object by a path of names from a root, such as "Canvas/GameView/HUD/ScoreLabel".</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name == rootName)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var root in roots)
            {
                n += root.CountInTree();
            }

            return n;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Starts the scene: object by object in hierarchy order, each active component gets Awake then OnEnable.</summary>
    internal void Run()
    {
        IsRunning = true;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshHierarchy();
        }
    }

    internal void Unload()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            roots[i].DestroyImmediate();
        }

        roots.Clear();
        IsRunning = false;
    }
}
