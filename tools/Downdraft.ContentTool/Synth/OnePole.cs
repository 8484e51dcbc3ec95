namespace Downdraft.ContentTool.Synth;

/// <summary>A gentle one-pole low-pass: the damping inside echoes and reverb.</summary>
public sealed class OnePole
{
    private readonly double coefficient;
    private double state;

    public OnePole(int sampleRate, double cutoff)
    {
        coefficient = 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
    }

    public double Process(double x)
    {
        state += coefficient * (x - state);
        return state;
    }
}
