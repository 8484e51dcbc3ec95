using Downdraft.Platform;

namespace Downdraft.Desktop.Demo;

/// <summary>Turns its object at a steady rate, so pacing faults show as a changed speed.</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.localRotationZ += degreesPerSecond * Time.deltaTime;
}
