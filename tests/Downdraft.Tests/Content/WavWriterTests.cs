/*
 * Checks the WAV writer by writing small buffers to memory and reading the bytes back with
 * WavReadBack, which shares no code with the writer. Single values at the edges of the range go
 * straight to ToPcm16.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(1, 48000)]
    [InlineData(2, 48000)]
    public void HeaderDescribesThePcmThatFollows(int channels, int sampleRate)
    {
        // Five frames give 5 samples in mono and 10 in stereo.
        var buffer = new AudioBuffer(sampleRate, channels, 5);
        byte[] file = Write(buffer);

        var wav = WavReadBack.Parse(file);

        wav.AssertWellFormed();
        Assert.Equal(channels, wav.Channels);
        Assert.Equal(sampleRate, wav.SampleRate);
        Assert.Equal(5 * channels, wav.Samples.Length);
    }

    [Fact]
    public void StereoSamplesAreInterleavedLeftFirstAndScaledToFullScale()
    {
        // Values are written as steps over 32767, so the expected integers can be read off
        // directly.
        var buffer = new AudioBuffer(44100, 2, 3);
        buffer.Channel(0)[0] = 1000.0 / 32767;
        buffer.Channel(0)[1] = -1.0;
        buffer.Channel(0)[2] = 0.5 / 32767; // rounds to the nearest even step: 0
        buffer.Channel(1)[0] = -2000.0 / 32767;
        buffer.Channel(1)[1] = 1.0;
        buffer.Channel(1)[2] = 1.6 / 32767;

        var wav = WavReadBack.Parse(Write(buffer));

        // Pairs run left, right for each frame. Full scale is symmetric, so -1.0 becomes -32767,
        // and 1.6 steps round up to 2.
        Assert.Equal(new short[] { 1000, -2000, -32767, 32767, 0, 2 }, wav.Samples);
    }

    /// <summary>
    /// Unclamped, 1.5 would scale to about 49,150 and wrap to a negative short.
    /// </summary>
    [Theory]
    [InlineData(1.5, 32767)]
    [InlineData(-1.5, -32767)]
    [InlineData(100.0, 32767)]
    public void SamplesBeyondFullScaleAreClampedNotWrapped(double sample, short expected) =>
        Assert.Equal(expected, WavWriter.ToPcm16(sample));

    /// <summary>
    /// A large finite value is clamped, but these two must throw.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void BrokenSamplesAreRefusedWithTheirValue(double sample)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavWriter.ToPcm16(sample));
        Assert.Contains(sample.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }

    private static byte[] Write(AudioBuffer buffer)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, buffer);
        return stream.ToArray();
    }
}
