namespace Downdraft.Platform;

/// <summary>Composes one scene: creates its objects, adds components and fills their references.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}
