namespace Downdraft.Platform;

/// <summary>A picture referred to by its asset name; the host supplies its pixels at draw size.</summary>
public sealed class Sprite(string name, float width = 0f, float height = 0f)
{
    public string name { get; } = name;

    /// <summary>Natural size in reference pixels (from the asset), 0 when unknown.</summary>
    public float width { get; internal set; } = width;

    public float height { get; internal set; } = height;

    public override string ToString() => name;
}
