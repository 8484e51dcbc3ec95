namespace Downdraft.Platform;

/// <summary>Effects and music have separate volumes.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
