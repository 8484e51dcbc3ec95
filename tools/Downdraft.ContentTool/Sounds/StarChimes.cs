using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>
/// The five star chimes: one step up a major pentatonic scale per star in the perk row, each a
/// little brighter, so filling the row sounds like climbing towards the perk.
/// </summary>
public sealed class StarChimes(int sampleRate)
{
    public const int Count = 5;

    private readonly string[] notes = ["C6", "D6", "E6", "G6", "A6"];

    /// <summary>The fundamental of chime <paramref name="number"/> (1 to 5), in Hz.</summary>
    public double Frequency(int number)
    {
        if (number is < 1 or > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, $"stars are numbered 1 to {Count}");
        }

        return Pitch.Hz(notes[number - 1]);
    }

    public AudioBuffer Star(int number)
    {
        double f = Frequency(number);
        double brightness = (number - 1) / (double)(Count - 1);
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.85);
        sound.Play(new Tone { Pitch = f, Envelope = Envelope.Strike(0.002, 0.6, 3.5) }, 0);
        // A slightly detuned twin makes the chime shimmer as the two beat.
        sound.Play(new Tone { Pitch = f * 1.004, Envelope = Envelope.Strike(0.002, 0.5, 3.5), Gain = 0.3 }, 0);
        // The overtones fade faster than the fundamental, so the pitch stays clear.
        sound.Play(new Tone { Pitch = 2 * f, Envelope = Envelope.Strike(0.002, 0.35, 4), Gain = 0.12 + 0.12 * brightness }, 0);
        sound.Play(new Tone { Pitch = 3 * f, Envelope = Envelope.Strike(0.001, 0.18, 4), Gain = 0.05 + 0.1 * brightness }, 0);
        // The glint of the strike: an inharmonic partial, as on a struck metal bar.
        sound.Play(new Tone { Pitch = 4.2 * f, Envelope = Envelope.Strike(0.001, 0.05), Gain = 0.08 + 0.12 * brightness }, 0);
        new Reverb(0.55, 0.4, 0.35).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }
}
