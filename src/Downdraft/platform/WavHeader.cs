using System.Buffers.Binary;

namespace Downdraft.Platform;

/// <summary>The format and length of a RIFF WAV file, read from its chunks.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, int Format, long DataBytes)
{
    /// <summary>Where the samples begin in the file, in bytes.</summary>
    public long DataOffset { get; init; }

    public float Seconds => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0 ? 0f : DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    /// <summary>Reads the header; a file the sound player cannot play is a fault naming the file.</summary>
    public static WavHeader Read(string file)
    {
        using var stream = File.OpenRead(file);
        Span<byte> riff = stackalloc byte[12];
        if (stream.Read(riff) != 12 || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..12].SequenceEqual("WAVE"u8))
        {
            throw new AssetDataException(file, "not a RIFF WAVE file");
        }

        WavHeader? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16)
                {
                    throw new AssetDataException(file, "the fmt chunk is too short");
                }

                format = new WavHeader(
                    BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]),
                    BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]),
                    BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]),
                    BinaryPrimitives.ReadUInt16LittleEndian(fmt),
                    0);
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw new AssetDataException(file, "the data chunk comes before the fmt chunk");
                }

                if (f.Format is not (1 or 3 or 0xFFFE) || f.BitsPerSample is not (8 or 16 or 32) || f.Channels is < 1 or > 2)
                {
                    throw new AssetDataException(file, $"unsupported sound format (format {f.Format}, {f.BitsPerSample}-bit, {f.Channels} channels); use 8/16-bit PCM or 32-bit float, mono or stereo");
                }

                var available = stream.Length - stream.Position;
                return f with { DataBytes = Math.Min(size, available), DataOffset = stream.Position };
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new AssetDataException(file, "no data chunk");
    }
}
