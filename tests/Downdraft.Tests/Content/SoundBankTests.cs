/*
 * Checks the finished sound bank against what the game needs of it: clip names, length, loudness,
 * clean starts and ends, and music that loops. xUnit builds one RenderedSounds fixture for the
 * class and hands it to each test, so the tests share its bank, sample buffers and WAV files and
 * must only read them. Effects are checked one by one through EffectNames, the star chimes in
 * order through MeasureStars and AssertRising, and the music as a single long clip. The
 * repeatability test alone makes a second bank, to compare with the fixture's files.
 */
using Downdraft.ContentTool.Sounds;
using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

public class SoundBankTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    [Fact]
    public void TheBankHasEveryClipTheGameBindsByName()
    {
        string[] expected =
        [
            "Hit", "HitSurvived", "Star1", "Star2", "Star3", "Star4", "Star5", "PerkStart", "PerkEnd",
            "LevelUp", "Death", "ChuteOpen", "ChuteClose", "MenuStart", "Whoosh", "Music",
        ];
        // Both lists are sorted, so the bank's own order is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(expected.Order(), sounds.Bank.All.Select(s => s.Name).Order());
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.EffectNames), MemberType = typeof(RenderedSounds))]
    public void EffectsAreShortWellFormedAndBelowTheCeiling(string name)
    {
        WavReadBack wav = sounds.Wav(name);
        wav.AssertWellFormed();
        Assert.InRange(wav.Seconds, 0.1, 1.5);
        // Widened to int first, because Math.Abs on the short -32768 would throw an overflow.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // A level of -1 dB is a gain of about 0.891, so a peak of 29,203 passes and 29,204 fails.
        Assert.True(Decibels.FromGain(peak / 32767.0) < -1, $"{name} peaks at {peak}, not below -1 dBFS");
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.EffectNames), MemberType = typeof(RenderedSounds))]
    public void EffectsStartAndEndInSilenceAndAreHeard(string name)
    {
        double[] samples = sounds.Buffers[name].Channel(0);
        // The limit of 0.001 is about 33 steps of a 16-bit sample.
        Assert.True(Math.Abs(samples[0]) < 1e-3, $"{name} starts on {samples[0]}: a click");
        Assert.True(Math.Abs(samples[^1]) < 1e-3, $"{name} ends on {samples[^1]}: a click");
        Assert.True(Mastering.MomentaryLoudnessDb(sounds.Buffers[name]) > -20, $"{name} is too quiet to be heard");
    }

    [Fact]
    public void StarChimesClimbTheScale()
    {
        // Past the strike's glint and before the room's tail builds up, where the fundamental leads.
        var pitches = MeasureStars((samples, _) => SignalMeasure.ZeroCrossingPitch(samples, SoundBank.SampleRate, 0.03, 0.15));
        var chimes = new StarChimes(SoundBank.SampleRate);
        for (int star = 1; star <= StarChimes.Count; star++)
        {
            double intended = chimes.Frequency(star);
            // Two per cent is well under a semitone (about six per cent), so a chime on a
            // neighbouring note cannot pass. Stars count from 1 and the array from 0.
            Assert.True(Math.Abs(pitches[star - 1] - intended) < intended * 0.02, $"Star{star} sounds at {pitches[star - 1]:0} Hz, meant {intended:0} Hz");
        }
        // Being close to the intended notes does not prove that those notes climb, so the order is
        // checked as well.
        AssertRising(pitches, "pitch");
    }

    /// <summary>
    /// The window begins at 0.0 and so takes in the strike, which the pitch test skips.
    /// </summary>
    [Fact]
    public void EachStarChimeIsBrighterThanTheOneBefore() =>
        AssertRising(MeasureStars((samples, pitch) => SignalMeasure.Brightness(samples, SoundBank.SampleRate, pitch, 0.0, 0.1)), "brightness");

    /// <summary>
    /// Hands each star's first channel and intended frequency to the measure. The results come back
    /// in star order, Star1 at index 0, which AssertRising relies on.
    /// </summary>
    private double[] MeasureStars(Func<double[], double, double> measure)
    {
        var chimes = new StarChimes(SoundBank.SampleRate);
        return Enumerable.Range(1, StarChimes.Count)
            .Select(star => measure(sounds.Buffers[$"Star{star}"].Channel(0), chimes.Frequency(star)))
            .ToArray();
    }

    /// <summary>
    /// Compares each value with its neighbour and wants a strict rise, so equal values fail. At i =
    /// 1 it sets Star2 against Star1, hence the i + 1 in the message.
    /// </summary>
    private static void AssertRising(double[] values, string what)
    {
        for (int i = 1; i < values.Length; i++)
        {
            Assert.True(values[i] > values[i - 1], $"Star{i + 1} {what} {values[i]:0.000} is not above Star{i}'s {values[i - 1]:0.000}");
        }
    }

    [Fact]
    public void MusicIsAWholeNumberOfBarsLastingTwoMinutesAtAQuieterLevel()
    {
        WavReadBack wav = sounds.Wav("Music");
        wav.AssertWellFormed();
        MusicLoop loop = sounds.Bank.Loop;
        // The samples of the channels are interleaved, so ten stereo samples make five frames.
        int frames = wav.Samples.Length / wav.Channels;
        // The remainder is tested first, since the whole-number division below would silently drop
        // a broken last bar.
        Assert.Equal(0, frames % loop.SamplesPerBar);
        Assert.Equal(loop.Bars, frames / loop.SamplesPerBar);
        Assert.True((double)frames / wav.SampleRate >= 120, $"the music lasts {(double)frames / wav.SampleRate:0.0} s, under two minutes");
        // A bar is exactly four beats at the tempo.
        Assert.Equal(4 * 60.0 / MusicLoop.Bpm, (double)loop.SamplesPerBar / wav.SampleRate, 9);
        double peakDb = Decibels.FromGain(wav.Samples.Max(s => Math.Abs((int)s)) / 32767.0);
        // The measured peak must land within half a decibel of the level the loop declares, in
        // either direction.
        Assert.InRange(peakDb, MusicLoop.PeakDb - 0.5, MusicLoop.PeakDb + 0.5);
        Assert.True(MusicLoop.PeakDb <= -6, $"the music peaks at {MusicLoop.PeakDb} dBFS, too close to the effects");
    }

    [Fact]
    public void EachSectionOfTheMusicSoundsUnlikeTheOneBefore()
    {
        // A section that only repeated the one before would correlate with it almost perfectly.
        double[] samples = sounds.Buffers["Music"].Channel(0);
        MusicLoop loop = sounds.Bank.Loop;
        int bar = loop.SamplesPerBar;
        // This also makes sure that the loop below has pairs to compare.
        Assert.True(loop.Sections.Count >= 4, $"the music has {loop.Sections.Count} sections");
        for (int i = 1; i < loop.Sections.Count; i++)
        {
            var (name, first) = loop.Sections[i];
            var (before, previousFirst) = loop.Sections[i - 1];
            // Sections give their start as a bar number, so a section at bar 8 begins at sample 8
            // * bar. Two bars are read from each start; a section starting later than two bars
            // before the end would make AsSpan throw.
            double likeness = SignalMeasure.Likeness(samples.AsSpan(first * bar, 2 * bar), samples.AsSpan(previousFirst * bar, 2 * bar));
            Assert.True(likeness < 0.8, $"the {name} section opens like the {before} section (likeness {likeness:0.00})");
        }
    }

    [Fact]
    public void MusicSitsUnderTheEffects()
    {
        double music = Mastering.MomentaryLoudnessDb(sounds.Buffers["Music"]);
        foreach (SoundAsset effect in sounds.Bank.Effects)
        {
            double loudness = Mastering.MomentaryLoudnessDb(sounds.Buffers[effect.Name]);
            Assert.True(loudness > music, $"{effect.Name} ({loudness:0.0} dB) would drown in the music ({music:0.0} dB)");
        }
    }

    [Fact]
    public void MusicLoopsWithoutAClickAtTheSeam()
    {
        // The seam is one more bar line: the step across it may be no larger than the steps
        // across the bar lines inside the loop, where the music really does run on.
        AudioBuffer music = sounds.Buffers["Music"];
        int bar = sounds.Bank.Loop.SamplesPerBar;
        for (int c = 0; c < music.ChannelCount; c++)
        {
            double[] samples = music.Channel(c);
            // When the clip repeats, the first sample follows the last, so this is the step heard
            // at the wrap.
            double seam = Math.Abs(samples[0] - samples[^1]);
            // Bar line k lies between samples k * bar - 1 and k * bar. Four bars have three inner
            // lines, k = 1 to 3; a single bar has none, and Max would throw.
            double inside = Enumerable.Range(1, music.Length / bar - 1).Max(k => Math.Abs(samples[k * bar] - samples[k * bar - 1]));
            Assert.True(seam <= inside, $"channel {c}: step {seam:0.00000} at the seam, at most {inside:0.00000} across the bar lines inside");
        }
    }

    [Fact]
    public void RenderingIsRepeatableToTheByte()
    {
        // A new bank renders the effects again; the music is not part of this comparison.
        foreach (SoundAsset asset in new SoundBank().Effects)
        {
            using var stream = new MemoryStream();
            WavWriter.Write(stream, asset.Render());
            Assert.True(stream.ToArray().AsSpan().SequenceEqual(sounds.Files[asset.Name]), $"{asset.Name} renders differently a second time");
        }
    }
}
