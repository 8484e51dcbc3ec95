using System.Buffers.Binary;
using System.Text;

namespace Downdraft.Tests.Content;

/// <summary>
/// Reads a WAV file back field by field, written independently of the tool's writer so that a
/// mistake in the writer cannot hide behind the same mistake in the reader.
/// </summary>
internal sealed record WavReadBack(
    string Riff, int RiffSize, string Wave, string FormatId, int FormatSize, int FormatTag, int Channels, int SampleRate,
    int ByteRate, int BlockAlign, int BitsPerSample, string DataId, int DataSize, int FileSize, short[] Samples)
{
    public static WavReadBack Parse(byte[] file)
    {
        Assert.True(file.Length >= 44, $"a WAV file is at least 44 bytes, this one {file.Length}");
        ReadOnlySpan<byte> b = file;
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        var samples = new short[Math.Max(0, Math.Min(dataSize, file.Length - 44) / 2)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        }

        return new WavReadBack(
            Encoding.ASCII.GetString(file, 0, 4), BinaryPrimitives.ReadInt32LittleEndian(b[4..]), Encoding.ASCII.GetString(file, 8, 4),
            Encoding.ASCII.GetString(file, 12, 4), BinaryPrimitives.ReadInt32LittleEndian(b[16..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[20..]), BinaryPrimitives.ReadInt16LittleEndian(b[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[24..]), BinaryPrimitives.ReadInt32LittleEndian(b[28..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[32..]), BinaryPrimitives.ReadInt16LittleEndian(b[34..]),
            Encoding.ASCII.GetString(file, 36, 4), dataSize, file.Length, samples);
    }

    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Checks everything a 16-bit PCM loader relies on.</summary>
    public void AssertWellFormed()
    {
        Assert.Equal("RIFF", Riff);
        Assert.Equal(FileSize - 8, RiffSize);
        Assert.Equal("WAVE", Wave);
        Assert.Equal("fmt ", FormatId);
        Assert.Equal(16, FormatSize);
        Assert.Equal(1, FormatTag);
        Assert.InRange(Channels, 1, 2);
        // The rates the desktop's sound loader plays (the long music is at a lower one than the effects).
        Assert.InRange(SampleRate, 8000, 48000);
        Assert.Equal(16, BitsPerSample);
        Assert.Equal(Channels * 2, BlockAlign);
        Assert.Equal(SampleRate * BlockAlign, ByteRate);
        Assert.Equal("data", DataId);
        Assert.Equal(FileSize - 44, DataSize);
        Assert.Equal(0, DataSize % BlockAlign);
    }

    public short[] Channel(int index) =>
        Enumerable.Range(0, Samples.Length / Channels).Select(i => Samples[i * Channels + index]).ToArray();
}
