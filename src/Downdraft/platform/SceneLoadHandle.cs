namespace Downdraft.Platform;

/// <summary>A scene loading in the background; it replaces the current scene once activation is allowed.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(int buildIndex)
    {
        this.buildIndex = buildIndex;
    }

    public int buildIndex { get; }

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>0.9 while held back, 1 when the scene runs; the usual convention.</summary>
    public float progress => isDone ? 1f : 0.9f;
}
