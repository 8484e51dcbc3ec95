namespace Downdraft.Platform;

/// <summary>A vibration that records its requests: headless runs and tests.</summary>
public sealed class RecordingVibration : IVibration
{
    public List<int> Requests { get; } = [];

    /// <summary>Whether <see cref="Requests"/> grows; off for runs that go on for hours and never read it.</summary>
    public bool KeepsHistory { get; set; } = true;

    public void Vibrate(int milliseconds)
    {
        if (KeepsHistory)
        {
            Requests.Add(milliseconds);
        }
    }
}
