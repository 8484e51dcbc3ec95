namespace Downdraft.ContentTool.Synth;

/// <summary>
/// One oscillator with running phase, so its pitch may change every sample without clicks.
/// Square and saw are band-limited with PolyBLEP: high notes stay clean instead of
/// folding back as aliases.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform wave;
    private readonly double sampleRate;
    private readonly NoiseSource noise;
    private double phase;
    private double held;

    public Oscillator(Waveform wave, int sampleRate, uint seed)
    {
        this.wave = wave;
        this.sampleRate = sampleRate;
        noise = new NoiseSource(seed);
        held = noise.NextBipolar();
    }

    /// <summary>The next sample at <paramref name="frequency"/> Hz; <paramref name="duty"/> shapes the square.</summary>
    public double Next(double frequency, double duty = 0.5)
    {
        double dt = Math.Clamp(frequency / sampleRate, 0, 0.5);
        double value = wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * phase),
            // Starts at zero and rising, like the sine.
            Waveform.Triangle => 4 * Math.Abs((phase + 0.75) % 1.0 - 0.5) - 1,
            Waveform.Square => Pulse(phase, dt, duty),
            Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
            Waveform.Noise => noise.NextBipolar(),
            Waveform.SteppedNoise => held,
            _ => throw new ArgumentOutOfRangeException(nameof(frequency), wave, "unknown waveform"),
        };
        phase += dt;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
            if (wave == Waveform.SteppedNoise)
            {
                held = noise.NextBipolar();
            }
        }
        return value;
    }

    private static double Pulse(double phase, double dt, double duty)
    {
        duty = Math.Clamp(duty, 0.05, 0.95);
        double value = phase < duty ? 1 : -1;
        value += PolyBlep(phase, dt);
        value -= PolyBlep((phase + 1 - duty) % 1.0, dt);
        // A narrow pulse carries DC; take it out so it does not eat headroom in the mix.
        return value - (2 * duty - 1);
    }

    // Smooths the step of a discontinuity over the two samples around it.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
