namespace Downdraft.Platform;

/// <summary>The vibration plug-in: a one-shot vibration of a number of milliseconds.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}
