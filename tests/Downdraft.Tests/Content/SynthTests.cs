/*
 * Checks the synthesiser's parts one at a time: oscillators, envelopes, filters, note names and
 * sweeps. Signals are made in memory and judged by SignalMeasure, while envelopes, pitches and
 * sweeps are compared with values that can be worked out by hand. An oscillator carries state from
 * sample to sample, so each signal comes from a new one, read in order by Run.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

public class SynthTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(Waveform.Sine, 0.5)]
    [InlineData(Waveform.Triangle, 0.5)]
    [InlineData(Waveform.Square, 0.5)]
    [InlineData(Waveform.Square, 0.25)]
    [InlineData(Waveform.Saw, 0.5)]
    public void OscillatorsPlayThePitchAskedFor(Waveform wave, double duty)
    {
        double[] signal = Run(new Oscillator(wave, Rate, 1), 440, duty, Rate);
        // The tolerance is half a per cent, 2.2 Hz either way.
        Assert.Equal(440, SignalMeasure.ZeroCrossingPitch(signal, Rate, 0.01, 1.0), 440 * 0.005);
    }

    [Theory]
    [InlineData(Waveform.Square, 0.25)]
    [InlineData(Waveform.Square, 0.125)]
    [InlineData(Waveform.Saw, 0.5)]
    [InlineData(Waveform.Triangle, 0.5)]
    public void OscillatorsAreCentredAndNearFullScale(Waveform wave, double duty)
    {
        // At 441 Hz a period is exactly 100 samples, so no broken period skews the mean. A plain
        // pulse between -1 and 1 at duty 0.25 would average -0.5 and fail; once centred it reaches
        // 1.5, which is why the peak may go up to 2.
        double[] signal = Run(new Oscillator(wave, Rate, 1), 441, duty, Rate);
        Assert.InRange(SignalMeasure.Mean(signal), -0.01, 0.01);
        Assert.InRange(SignalMeasure.Peak(signal), 0.9, 2.0);
    }

    [Fact]
    public void NoiseRepeatsForTheSameSeedOnly()
    {
        double[] a = Run(new Oscillator(Waveform.Noise, Rate, 7), 0, 0.5, 1000);
        double[] b = Run(new Oscillator(Waveform.Noise, Rate, 7), 0, 0.5, 1000);
        double[] c = Run(new Oscillator(Waveform.Noise, Rate, 8), 0, 0.5, 1000);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // A thousand random samples average only roughly to zero, so the band is wider than for
        // the pitched waves.
        Assert.InRange(SignalMeasure.Mean(a), -0.1, 0.1);
    }

    /// <summary>
    /// Pairs each envelope with its gate, the time in seconds at which it is released.
    /// </summary>
    public static TheoryData<Envelope, double> Envelopes => new()
    {
        { new Envelope(0.01, 0.1, 0.5, 0.2), 0.3 },
        { new Envelope(0.05, 0.0, 1.0, 0.1), 0.5 },
        // Released before the attack has finished.
        { new Envelope(0.2, 0.1, 0.6, 0.1), 0.05 },
        { Envelope.Strike(0.002, 0.3), 0.302 },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void EnvelopesStartAndEndInSilenceWithoutJumps(Envelope envelope, double gate)
    {
        Assert.Equal(0, envelope.Level(0, gate));
        // Twelve decimals allow for rounding at the very end of the release; a second later the
        // level must be exactly zero.
        Assert.Equal(0, envelope.Level(gate + envelope.Release, gate), 12);
        Assert.Equal(0, envelope.Level(gate + envelope.Release + 1, gate));
        double previous = 0;
        for (double t = 0; t < gate + envelope.Release; t += 1.0 / Rate)
        {
            double level = envelope.Level(t, gate);
            Assert.InRange(level, 0, 1);
            // Steps are one sample long. The quickest attack here, 0.002 s, spans about 88
            // samples, so a straight rise moves some 0.011 a step and stays under the limit.
            Assert.True(Math.Abs(level - previous) < 0.02, $"jump from {previous} to {level} at {t} s");
            previous = level;
        }
    }

    [Fact]
    public void EnvelopeHoldsItsSustainLevel()
    {
        var envelope = new Envelope(0.01, 0.1, 0.4, 0.2);
        // The attack ends at 0.01 s, at full level. By 0.5 s the decay is over and the gate of 1 s
        // still holds.
        Assert.Equal(1, envelope.Level(0.01, 1), 9);
        Assert.Equal(0.4, envelope.Level(0.5, 1), 9);
    }

    [Theory]
    [InlineData(FilterShape.LowPass, 100, 1000, -0.5, 0.5)]
    [InlineData(FilterShape.LowPass, 10000, 1000, -80, -30)]
    [InlineData(FilterShape.HighPass, 100, 1000, -80, -30)]
    [InlineData(FilterShape.HighPass, 10000, 1000, -0.5, 0.5)]
    [InlineData(FilterShape.BandPass, 1000, 1000, -0.5, 0.5)]
    [InlineData(FilterShape.BandPass, 8000, 1000, -80, -15)]
    public void FiltersPassAndStopWhereTheyShould(FilterShape shape, double tone, double cutoff, double minDb, double maxDb)
    {
        // The input sine has a peak of 1, so the peak that comes out is the gain itself.
        double[] signal = Enumerable.Range(0, Rate).Select(i => Math.Sin(2 * Math.PI * tone * i / Rate)).ToArray();
        new Biquad(shape, Rate, cutoff).ProcessInPlace(signal);
        // Skip the filter's settling, then compare the steady level with the input's.
        double gainDb = Decibels.FromGain(SignalMeasure.Peak(signal[(Rate / 2)..]));
        Assert.InRange(gainDb, minDb, maxDb);
    }

    /// <summary>
    /// Pitches follow 440 * 2^(n/12), with n semitones counted from A4: C5 is n = 3, or 523.2511
    /// Hz. In C-1 the minus sign belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C5", 523.2511)]
    [InlineData("F#4", 369.9944)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("C-1", 8.1758)]
    public void NoteNamesGiveEqualTemperedPitches(string note, double hz) =>
        Assert.Equal(hz, Pitch.Hz(note), 3);

    /// <summary>
    /// Three ways to go wrong: an unknown letter, no octave, and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void BadNoteNamesAreRefusedByName(string note)
    {
        var e = Assert.Throws<FormatException>(() => Pitch.Hz(note));
        Assert.Contains($"\"{note}\"", e.Message);
    }

    [Fact]
    public void SweepsGlideExponentiallyAndThenHold()
    {
        var sweep = new Sweep(100, 400, 2);
        Assert.Equal(100, sweep.At(0));
        // Equal ratios in equal times: halfway from 100 to 400 is 200, where a straight line would
        // give 250.
        Assert.Equal(200, sweep.At(1), 9);
        Assert.Equal(400, sweep.At(2));
        Assert.Equal(400, sweep.At(5));
    }

    /// <summary>
    /// Each Next call moves the oscillator on, so ToArray matters: it runs the sequence once and
    /// keeps the samples.
    /// </summary>
    private static double[] Run(Oscillator oscillator, double hz, double duty, int count) =>
        Enumerable.Range(0, count).Select(_ => oscillator.Next(hz, duty)).ToArray();
}
