namespace Downdraft.Platform;

/// <summary>A sound asset: its asset name (the file name without extension) and length.</summary>
public sealed class AudioClip(string name, float length)
{
    public string name { get; } = name;

    public float length { get; internal set; } = length;

    public override string ToString() => name;
}
