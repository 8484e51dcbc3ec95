namespace Downdraft.Platform;

/// <summary>A vibration that records its requests: headless runs and tests.</summary>
public sealed class RecordingVibration : IVibration
{
    public List<int> Requests { get; } = [];

    public void Vibrate(int milliseconds) => Requests.Add(milliseconds);
}
