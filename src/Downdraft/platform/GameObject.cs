namespace Downdraft.Platform;

/// <summary>
/// A scene object: a name, a place in a hierarchy, an active flag and components. Objects belong
/// to a scene, or are templates that never run and only serve to make instances.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool selfActive = true;

    private GameObject(string name, Scene? scene, bool isTemplate)
    {
        this.name = name;
        Scene = scene;
        IsTemplate = isTemplate;
        transform = new Transform(this);
    }

    public string name { get; set; }

    /// <summary>A free label; the game recognises objects by name, never by tag.</summary>
    public string tag { get; set; } = "";

    public Transform transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public Engine? Engine => Scene?.Engine;

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; private set; }

    public bool activeSelf => selfActive;

    /// <summary>Active itself and all its parents, in a scene that is running.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>Makes a template: an object outside every scene from which instances are made.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    internal static GameObject CreateInScene(string name, Scene scene) => new(name, scene, false);

    /// <summary>Makes a child of this object in the same scene or template.</summary>
    public GameObject AddChild(string childName, bool active = true)
    {
        var child = new GameObject(childName, Scene, IsTemplate) { selfActive = active };
        child.Parent = this;
        children.Add(child);
        child.RefreshHierarchy();
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.RunAwakeAndEnable();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in current.children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public string Path => Parent is null ? name : Parent.Path + "/" + name;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed)
        {
            return;
        }

        selfActive = value;
        RefreshHierarchy();
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        var worldPos = transform.position;
        var worldRot = transform.rotationZ;
        var worldScale = transform.lossyScale;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (newParent.Scene != Scene)
            {
                SetSceneRecursive(newParent.Scene);
            }
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (worldPositionStays)
        {
            transform.position = worldPos;
            transform.rotationZ = worldRot;
            var parentScale = newParent?.transform.lossyScale ?? System.Numerics.Vector3.One;
            transform.localScale = new System.Numerics.Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        RefreshHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Brings the cached hierarchy flag up to date and runs the enable or disable moments of
    /// this object and its children, object by object in hierarchy order.
    /// </summary>
    internal void RefreshHierarchy()
    {
        var shouldBeActive = selfActive && !IsDestroyed && !IsTemplate
            && (Parent is null ? Scene?.IsRunning == true : Parent.activeInHierarchy);
        if (shouldBeActive == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = shouldBeActive;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (shouldBeActive)
            {
                c.RunAwakeAndEnable();
            }
            else
            {
                c.RunDisable();
            }

            // A callback may have switched this object off again; its remaining components follow that.
            if (activeInHierarchy != shouldBeActive)
            {
                return;
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshHierarchy();
        }
    }

    /// <summary>Destroys the object now: disable, destroy moments, detach. The engine calls it at the end of a frame.</summary>
    internal void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyImmediate();
        }

        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            foreach (var c in components)
            {
                c.RunDisable();
            }
        }

        foreach (var c in components)
        {
            c.RunDestroy();
        }

        IsDestroyed = true;
        Engine?.NotifyDestroyed(this);
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void AddClonedChild(GameObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal static GameObject CreateClone(GameObject source, Scene? scene) =>
        new(source.name, scene, false) { selfActive = source.selfActive, tag = source.tag };

    /// <summary>Counts this object and its descendants.</summary>
    public int CountInTree()
    {
        var n = 1;
        foreach (var child in children)
        {
            n += child.CountInTree();
        }

        return n;
    }

    public override string ToString() => name;

    private void CollectComponents<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t)
            {
                result.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;
}
