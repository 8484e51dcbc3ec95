namespace Downdraft.Platform;

/// <summary>A video asset: its name and length in seconds (0 when it could not be read).</summary>
public sealed class VideoClip(string name, float length)
{
    public string name { get; } = name;

    public float length { get; } = length;
}
