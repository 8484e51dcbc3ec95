namespace Downdraft.ContentTool.Synth;

/// <summary>The shapes an <see cref="Oscillator"/> can produce.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Pulse wave with a duty cycle, band-limited with PolyBLEP and centred on zero.</summary>
    Square,
    /// <summary>Band-limited saw, bright and brassy.</summary>
    Saw,
    /// <summary>White noise; the pitch is ignored.</summary>
    Noise,
    /// <summary>Noise held for one period of the pitch: the gritty, retro kind.</summary>
    SteppedNoise,
}
