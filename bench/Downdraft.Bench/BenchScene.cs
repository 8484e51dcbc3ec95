using Downdraft.Platform;

namespace Downdraft.Bench;

/// <summary>A scene composed by a lambda, for benchmarks.</summary>
internal sealed class BenchScene(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name => name;

    public void Build(Scene scene) => build(scene);
}
