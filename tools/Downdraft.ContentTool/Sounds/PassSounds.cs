using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>The air of a hazard shaving past the egg: a quick swell of rushing noise that rises, peaks and falls away.</summary>
public sealed class PassSounds(int sampleRate)
{
    public AudioBuffer Whoosh()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.42);
        // Up in pitch while it comes, down as it goes: the ear hears something pass.
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = new Sweep(500, 3200, 0.13),
            Resonance = 1.4,
            Envelope = new Envelope(0.12, 0.05, 0.6, 0.2),
            Gate = 0.16,
            Gain = 1.0,
            Seed = 71,
        }, 0);
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = new Sweep(3000, 700, 0.22),
            Resonance = 1.1,
            Envelope = new Envelope(0.02, 0.08, 0.5, 0.12),
            Gate = 0.1,
            Gain = 0.7,
            Seed = 72,
        }, 0.13);
        Mastering.FinishEffect(sound, -15);
        return sound;
    }
}
