using System.Buffers.Binary;

namespace Downdraft.Platform;

/// <summary>The format and length of a RIFF WAV file, read from its chunks.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, int Format, long DataBytes)
{
    /// <summary>Where the samples begin in the file, in bytes.</summary>
    public long DataOffset { get; init; }

    /// <summary>The data chunk's length as the file gives it, which a cut file no longer holds.</summary>
    public long DeclaredDataBytes { get; init; }

    public float Seconds => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0 ? 0f : DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    /// <summary>The largest sound file read; the music track is a few megabytes.</summary>
    public const int MAX_BYTES = 64 * 1024 * 1024;

    /// <summary>The longest sound, in seconds.</summary>
    public const float MAX_SECONDS = 600f;

    /// <summary>
    /// Reads the header of a sound written by someone else (a recording may still be open, so a
    /// short data chunk is taken as it is); a file the sound player cannot play is a fault naming the file.
    /// </summary>
    public static WavHeader Read(string file)
    {
        using var stream = File.OpenRead(file);
        return Read(stream, file);
    }

    /// <summary>
    /// Checks an authored sound whole: its header, a data chunk that is all there and holds whole
    /// sample frames, a sample rate and a length within bounds, and float samples that are numbers.
    /// </summary>
    public static WavHeader Check(string file)
    {
        var bytes = AssetFileBytes.Read(file, MAX_BYTES, "sound");
        var header = Read(new MemoryStream(bytes, writable: false), file);
        if (header.DeclaredDataBytes > header.DataBytes)
        {
            throw new AssetDataException(file, $"WAV is cut short: its data chunk gives {header.DeclaredDataBytes} bytes of samples, the file holds {header.DataBytes}");
        }

        if (header.SampleRate is < 8000 or > 192000)
        {
            throw new AssetDataException(file, $"WAV sample rate {header.SampleRate} Hz is not between 8000 and 192000 Hz");
        }

        var frame = header.Channels * (header.BitsPerSample / 8);
        if (header.DataBytes == 0 || header.DataBytes % frame != 0)
        {
            throw new AssetDataException(file, $"WAV data of {header.DataBytes} bytes is not a whole number (at least one) of {frame}-byte sample frames");
        }

        if (header.Seconds > MAX_SECONDS)
        {
            throw new AssetDataException(file, $"WAV is {header.Seconds:0.#} s long; a sound lasts at most {MAX_SECONDS:0} s");
        }

        if (header.Format == 3 || header.Format == 0xFFFE && header.BitsPerSample == 32)
        {
            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan((int)header.DataOffset, (int)header.DataBytes));
            foreach (var sample in samples)
            {
                if (!float.IsFinite(sample))
                {
                    throw new AssetDataException(file, "WAV holds float samples that are not numbers (NaN or infinite)");
                }
            }
        }

        return header;
    }

    private static WavHeader Read(Stream stream, string file)
    {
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

                if (format is not null)
                {
                    throw new AssetDataException(file, "WAV has two fmt chunks");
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

                if (!(f.Format == 1 && f.BitsPerSample is 8 or 16 || f.Format == 3 && f.BitsPerSample == 32 || f.Format == 0xFFFE && f.BitsPerSample is 16 or 32) || f.Channels is < 1 or > 2)
                {
                    throw new AssetDataException(file, $"unsupported sound format (format {f.Format}, {f.BitsPerSample}-bit, {f.Channels} channels); use 8/16-bit PCM or 32-bit float, mono or stereo");
                }

                var available = stream.Length - stream.Position;
                return f with { DataBytes = Math.Min(size, available), DeclaredDataBytes = size, DataOffset = stream.Position };
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new AssetDataException(file, "no data chunk");
    }
}
