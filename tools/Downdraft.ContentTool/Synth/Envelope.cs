namespace Downdraft.ContentTool.Synth;

/// <summary>
/// An ADSR envelope. Attack rises linearly from silence; decay and release fall along
/// <c>(1 - x)^Curve</c>, which lands exactly on its target, so a note never ends on a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, double Curve = 2)
{
    /// <summary>A struck sound: a short attack, then a fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Strike(double attack, double decay, double curve = 3) =>
        new(attack, decay, 0, 0.005, curve);

    /// <summary>The length of a struck note: it needs no gate beyond its own decay.</summary>
    public double StrikeLength => Attack + Decay;

    /// <summary>The level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        if (Release <= 0)
        {
            return 0;
        }

        double x = (t - gate) / Release;
        return x >= 1 ? 0 : Held(gate) * Math.Pow(1 - x, Curve);
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        double x = Decay > 0 ? (t - Attack) / Decay : 1;
        return x >= 1 ? Sustain : Sustain + (1 - Sustain) * Math.Pow(1 - x, Curve);
    }
}
