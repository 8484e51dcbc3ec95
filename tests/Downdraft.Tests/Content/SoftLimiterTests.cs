/*
 * Tests SoftLimiter both on whole buffers through Apply and on single samples through Shape.
 * Together they pin its curve: unchanged below the knee, never falling as input grows, the same
 * for both signs, and held under the ceiling.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

public class SoftLimiterTests
{
    /// <summary>
    /// The ceiling of -1.1 dB is a gain of about 0.881, so even the 0.9 row needs limiting.
    /// </summary>
    public static TheoryData<string, double[]> LoudSignals => new()
    {
        { "sine 12 dB over full scale", Enumerable.Range(0, 4410).Select(i => 4 * Math.Sin(2 * Math.PI * 440 * i / 44100)).ToArray() },
        { "square at twice full scale", Enumerable.Range(0, 4410).Select(i => i % 100 < 50 ? 2.0 : -2.0).ToArray() },
        { "single spike of 100", Enumerable.Range(0, 100).Select(i => i == 50 ? 100.0 : 0.0).ToArray() },
        { "just over the ceiling", Enumerable.Range(0, 100).Select(i => i % 2 == 0 ? 0.9 : -0.9).ToArray() },
    };

    [Theory]
    [MemberData(nameof(LoudSignals))]
    public void NothingPassesTheCeilingEvenAfter16BitRounding(string _, double[] signal)
    {
        var limiter = new SoftLimiter(ceilingDb: -1.1);
        var buffer = new AudioBuffer(44100, 1, signal.Length);
        signal.CopyTo(buffer.Channel(0), 0);

        limiter.Apply(buffer);

        Assert.True(buffer.Peak() <= limiter.Ceiling, $"peak {buffer.Peak()} above the ceiling {limiter.Ceiling}");
        // Widened to int first because Math.Abs throws on the lowest 16-bit value.
        int loudest = buffer.Channel(0).Max(s => Math.Abs((int)WavWriter.ToPcm16(s)));
        // -1 dBFS is about 29,203 of 32,767, while the ceiling is near 28,868, which leaves room
        // for rounding.
        Assert.True(Decibels.FromGain(loudest / 32767.0) < -1, $"16-bit peak {loudest} is not below -1 dBFS");
    }

    /// <summary>
    /// A knee of -7 dB is a gain of about 0.447, so -0.44 lies just inside the untouched range.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    [InlineData(-0.44)]
    public void QuietSamplesPassUntouched(double sample) =>
        Assert.Equal(sample, new SoftLimiter(-1.1, -7).Shape(sample));

    [Fact]
    public void LimitingKeepsOrderAndSymmetry()
    {
        var limiter = new SoftLimiter();
        double previous = 0;
        for (double x = 0; x <= 10; x += 0.001)
        {
            double y = limiter.Shape(x);
            // Equal outputs are allowed, as the curve may flatten near the ceiling.
            Assert.True(y >= previous, $"louder input {x} came out quieter");
            Assert.Equal(-y, limiter.Shape(-x));
            previous = y;
        }
    }

    [Fact]
    public void AKneeAboveTheCeilingIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => new SoftLimiter(ceilingDb: -3, kneeDb: -1));
        Assert.Contains("knee", e.Message);
    }
}
