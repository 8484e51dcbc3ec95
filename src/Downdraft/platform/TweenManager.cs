namespace Downdraft.Platform;

/// <summary>The tween layer every component animates through.</summary>
public sealed class TweenManager
{
    private readonly Engine engine;

    internal TweenManager(Engine engine)
    {
        this.engine = engine;
    }

    internal Engine Engine => engine;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    internal void OnObjectDestroyed(GameObject go)
    {
    }
}
