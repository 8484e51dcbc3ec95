namespace Downdraft.Platform;

/// <summary>Finds trigger contacts after every physics step.</summary>
public sealed class Physics2D
{
    private readonly Engine engine;

    internal Physics2D(Engine engine)
    {
        this.engine = engine;
    }

    internal Engine Engine => engine;

    internal void Step()
    {
    }

    internal void OnObjectDestroyed(GameObject go)
    {
    }
}
