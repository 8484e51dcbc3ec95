namespace Downdraft.Platform;

/// <summary>A value drawn uniformly between <paramref name="min"/> and <paramref name="max"/>; equal ends give a constant.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    public float Sample(EngineRandom random) => random.Range(min, max);

    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
