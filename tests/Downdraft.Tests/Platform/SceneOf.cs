using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>A scene composed by a lambda, for tests.</summary>
internal sealed class SceneOf(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name => name;

    public void Build(Scene scene) => build(scene);
}
