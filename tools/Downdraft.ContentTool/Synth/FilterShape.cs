namespace Downdraft.ContentTool.Synth;

/// <summary>The response of a <see cref="Biquad"/>.</summary>
public enum FilterShape
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
