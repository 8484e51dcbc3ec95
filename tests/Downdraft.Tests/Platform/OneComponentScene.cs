using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>A loaded scene holding one object "Subject" with one component, its fields set before it wakes.</summary>
internal static class OneComponentScene
{
    public static (HeadlessHost Host, T Component) Load<T>(Action<T>? configure = null, bool debugKeys = false, bool active = true)
        where T : Component, new()
    {
        T component = null!;
        var host = new HeadlessHost(new EngineOptions { DebugKeys = debugKeys });
        host.Register(0, new SceneOf("test", scene =>
        {
            var subject = scene.CreateObject("Subject", active: active);
            component = subject.AddComponent<T>();
            configure?.Invoke(component);
        }));
        host.Load(0);
        return (host, component);
    }
}
