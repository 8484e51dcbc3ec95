/*
 * Turns an AudioBuffer into a complete little-endian WAV file, a 44-byte header followed by
 * interleaved samples. The path overload creates the file and hands its stream to the stream
 * overload, which builds the whole file in memory and writes it in one call. Every sample goes
 * through ToPcm16, which throws on a non-finite value, so nothing reaches the stream unless all
 * samples convert.
 */
using System.Buffers.Binary;

namespace Downdraft.ContentTool.Synth;

/// <summary>Writes 16-bit PCM WAV, the format every engine's sound loader reads.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static void Write(string path, AudioBuffer buffer)
    {
        using var stream = File.Create(path);
        Write(stream, buffer);
    }

    public static void Write(Stream stream, AudioBuffer buffer)
    {
        // Two bytes for each channel: stereo gives 4, so 1,000 frames take 4,000 bytes after the
        // header.
        int blockAlign = 2 * buffer.ChannelCount;
        int dataSize = buffer.Length * blockAlign;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 bytes (tag and size field): 4,000 data bytes give
        // 4,036.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)buffer.ChannelCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], buffer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], buffer.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        int offset = HeaderSize;
        for (int i = 0; i < buffer.Length; i++)
        {
            for (int c = 0; c < buffer.ChannelCount; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], ToPcm16(buffer.Channel(c)[i]));
                offset += 2;
            }
        }
        stream.Write(bytes);
    }

    /// <summary>Rounds to the nearest 16-bit step; anything beyond full scale is clamped.</summary>
    public static short ToPcm16(double sample)
    {
        // A NaN would silently turn into some sample value; a broken render must not be written.
        if (!double.IsFinite(sample))
        {
            throw new InvalidDataException($"cannot write the sample value {sample}");
        }

        // Clamping to 32767 both ways keeps the range symmetric, so -1.0 gives -32767. Math.Round
        // takes halves to the even number: 0.5 becomes 16383.5, then 16384.
        return (short)Math.Clamp(Math.Round(sample * short.MaxValue), -short.MaxValue, short.MaxValue);
    }
}
