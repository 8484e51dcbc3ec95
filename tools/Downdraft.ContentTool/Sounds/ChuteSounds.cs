/*
 * Builds two mono parachute sounds by layering filtered noise and short pitched tones. Each method
 * makes a fresh buffer, plays its tones into it at start times in seconds, finishes the mix and
 * returns it. The sample rate is all they share.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>The parachute's cloth: a fluttering whoosh and pop as it fills, a sucked-back whoosh as it folds.</summary>
public sealed class ChuteSounds(int sampleRate)
{
    public AudioBuffer ChuteOpen()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.45);
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = new Sweep(350, 2400, 0.2),
            Resonance = 1.1,
            TremoloDepth = 0.6,
            TremoloRate = 32,
            Envelope = new Envelope(0.08, 0.16, 0, 0.01),
            Gain = 1.0,
            Seed = 51,
        }, 0);
        // The pop of the canopy catching air, then a last flap.
        sound.Play(new Tone { Pitch = new Sweep(210, 80, 0.06), Envelope = Envelope.Strike(0.001, 0.12), Gain = 0.9 }, 0.17);
        // Starts with the thump at 0.17 s so the two are heard as one pop, near the top of the
        // whoosh's 0.2 s filter sweep. Its seed differs from the other layers' so they do not
        // share a noise pattern.
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.LowPass,
            Cutoff = 1800,
            Envelope = Envelope.Strike(0.0005, 0.03),
            Gain = 0.7,
            Seed = 52,
        }, 0.17);
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = 900,
            Resonance = 1.2,
            TremoloDepth = 0.7,
            TremoloRate = 24,
            Envelope = Envelope.Strike(0.01, 0.15),
            Gain = 0.35,
            Seed = 53,
        }, 0.2);
        // Finishing comes last because it works on the whole mix; a tone played later would miss
        // it.
        Mastering.FinishEffect(sound, -14);
        return sound;
    }

    /// <summary>
    /// The filter falls from 2600 to 500 here, where the opening whoosh rises. Gate equals the
    /// envelope's 0.16 s rise, so change the two together or the swell no longer stops at its peak.
    /// </summary>
    public AudioBuffer ChuteClose()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.28);
        // A swell that stops dead sounds like a whoosh played backwards.
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = new Sweep(2600, 500, 0.2),
            Resonance = 1.2,
            TremoloDepth = 0.35,
            TremoloRate = 26,
            Envelope = new Envelope(0.16, 0, 1, 0.05),
            Gate = 0.16,
            Gain = 1.0,
            Seed = 61,
        }, 0);
        // A soft thud just after the swell's gate closes at 0.16 s.
        sound.Play(new Tone { Pitch = new Sweep(300, 150, 0.04), Envelope = Envelope.Strike(0.001, 0.05), Gain = 0.3 }, 0.17);
        Mastering.FinishEffect(sound, -15);
        return sound;
    }
}
